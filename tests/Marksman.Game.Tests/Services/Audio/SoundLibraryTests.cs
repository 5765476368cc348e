/*
 * Checks the synthesised sounds of the game and the writer that turns samples into wave files. The
 * constructor registers the clips and empties the clip cache before each test, so that
 * AudioClip.Load has to go back to the library. The clips are then tested for length, level and
 * clean ends, and for giving the same samples again after the cache is cleared. The wave test
 * stands apart: it writes eight known samples to memory and reads the header and the data back
 * byte by byte.
 */
using System.Buffers.Binary;
using Marksman.Engine.Audio;
using Marksman.Game.Audio;

namespace Marksman.Game.Tests.Services.Audio;

public sealed class SoundLibraryTests
{
    public SoundLibraryTests()
    {
        SoundLibrary.RegisterAll();
        AudioClip.ClearCache();
    }

    // The resource paths written out here, not taken from the library, so a misspelt path fails.
    public static TheoryData<string, double, double, bool> Clips => new()
    {
        { "UI_Sounds/sfx_after startbuttonmenu 1", 0.5, 2.0, false },
        { "UI_Sounds/sfx_click button", 0.02, 0.2, false },
        { "InGame Sounds/MainMenu", 4.0, 20.0, true },
        { "UI_Sounds/sfx_Button Cash 1", 0.3, 1.5, false },
        { "UI_Sounds/sfx_after startbuttonlevel", 0.5, 2.0, false },
        { "InGame Sounds/GamePlay", 4.0, 20.0, true },
        { "InGame Sounds/hit3", 0.1, 0.6, false },
        { "InGame Sounds/sfx_zoom in", 0.2, 1.0, false },
        { "UI_Sounds/STK_WIN MUSIC", 1.5, 4.0, false },
        { "UI_Sounds/STK_LOSE MUSIC", 1.5, 4.0, false },
        { "InGame Sounds/sfx_flying_bullet", 0.3, 1.2, false },
        { "InGame Sounds/sfx_car Hit Car 2", 0.6, 2.5, false },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_loads_by_its_resource_path_and_sounds_clean(string path, double shortest, double longest, bool loops)
    {
        var clip = AudioClip.Load(path);

        Assert.NotNull(clip);
        // No file path together with samples in memory means that the clip was synthesised and not
        // read from disk.
        Assert.Null(clip.FilePath);
        float[] s = Assert.IsType<float[]>(clip.Samples);
        Assert.Contains(clip.SampleRate, new[] { 22050, 44100 });
        Assert.InRange(clip.Duration, shortest, longest);
        Assert.Equal(loops, SoundLibrary.Loops(path));

        Assert.All(s, x => Assert.True(float.IsFinite(x) && x is >= -1f and <= 1f, $"sample {x} out of range"));
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.95f); // audible, with headroom

        if (loops)
        {
            // Played round, the last sample runs into the first: that step must be no bigger than
            // the ordinary steps inside the music, or the loop point clicks.
            var steps = s.Zip(s.Skip(1), (a, b) => MathF.Abs(b - a)).Order().ToArray();
            // The steps are sorted, so this is the one that about 99 in 100 do not exceed: of 1000
            // steps it takes index 990. Using the largest step instead would let a single sharp
            // attack in the music excuse a click at the seam.
            float usual = steps[(int)(steps.Length * 0.99)];
            Assert.True(MathF.Abs(s[0] - s[^1]) <= usual, $"seam step {MathF.Abs(s[0] - s[^1])} against {usual}");
        }
        else
        {
            // A sound played once has to begin and end within 0.01 of silence, because a jump from
            // or to a louder sample is heard as a click.
            Assert.Equal(0f, s[0], 0.01f);
            Assert.Equal(0f, s[^1], 0.01f);
        }
    }

    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * (double)x;
        return Math.Sqrt(sum / s.Length);
    }

    [Fact]
    public void Every_path_has_a_clip_and_synthesis_runs_once_and_always_gives_the_same_sound()
    {
        // The order counts as well as the content, so a clip added to the library needs its row at
        // the same place in Clips.
        Assert.Equal(Clips.Select(row => (string)row[0]), SoundLibrary.Paths);
        foreach (string path in SoundLibrary.Paths)
        {
            var first = AudioClip.Load(path)!;
            AudioClip.ClearCache(); // as every new run of the frame loop does
            var again = AudioClip.Load(path)!;

            // The very same array after the cache was cleared: the library keeps the samples
            // itself and does not synthesise them again on a second load.
            Assert.Same(first.Samples, again.Samples);
            // Compared by value. A direct synthesis has to give equal samples, so it may not
            // depend on an unseeded random source.
            Assert.Equal(first.Samples, SoundLibrary.Synthesize(path));
        }
    }

    [Fact]
    public void Wave_files_carry_the_samples_as_16_bit_mono_pcm()
    {
        // Includes both ends of the range and two values beyond it, 1.7 and -3, to show what
        // happens on overflow.
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 1.7f, -3f, 0.25f];
        using var stream = new MemoryStream();
        WaveFile.Write(stream, samples, 22050);
        byte[] b = stream.ToArray();

        Assert.Equal("RIFF"u8.ToArray(), b[..4]);
        // The RIFF size leaves out the first 8 bytes. Eight samples take 16 bytes after a header
        // of 44, so the file has 60 and this field says 52.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt "u8.ToArray(), b[8..16]);
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)));
        short[] format = [.. Enumerable.Range(0, 2).Select(i => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20 + i * 2)))];
        Assert.Equal(new short[] { 1, 1 }, format); // PCM, one channel
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        // 22050 samples a second times 2 bytes for the single channel.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28))); // bytes a second
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data"u8.ToArray(), b[36..40]);
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));

        short[] pcm = [.. Enumerable.Range(0, samples.Length).Select(i => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + i * 2)))];
        // The values follow from limiting to -1..1, multiplying by 32767 and rounding: 0.25 gives
        // 8191.75 and so 8192, while 1.7 is cut to 1 and gives 32767. Without the limit, loud
        // samples would wrap round to the opposite sign. The lowest value is -32767, so both
        // directions have the same range.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, -32767, 8192 }, pcm);
    }
}
