using System.Buffers.Binary;
using Marksman.Engine.Core;
using Marksman.Engine.Storage;

namespace Marksman.Engine.Audio;

/// <summary>
/// A sound by resource path ("UI_Sounds/sfx_click button"). It is either a file under the shipped
/// resources folder with that path and a .wav or .ogg ending, or samples the game synthesized for
/// that path. The duration is known either way, so playback time means the same with or without a
/// sound device.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly Dictionary<string, Func<AudioClip>> Synthesizers = new();
        public readonly Dictionary<string, AudioClip> Cache = new();
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    private AudioClip(string path, float duration, string? file, float[]? samples, int sampleRate)
    {
        Path = path;
        Duration = duration;
        FilePath = file;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Path { get; }
    public string Name => System.IO.Path.GetFileName(Path);
    public float Duration { get; }

    /// <summary>The file on disk, when the clip came from one.</summary>
    public string? FilePath { get; }

    /// <summary>Mono samples in −1..1, when the clip was synthesized.</summary>
    public float[]? Samples { get; }

    public int SampleRate { get; }

    /// <summary>A backend's own handle for the loaded sound.</summary>
    public object? BackendData { get; set; }

    public static AudioClip FromSamples(string path, float[] samples, int sampleRate) =>
        new(path, samples.Length / (float)sampleRate, null, samples, sampleRate);

    /// <summary>Tells the loader how to make the clip for <paramref name="path"/> when no file ships for it.</summary>
    public static void RegisterSynthesizer(string path, Func<AudioClip> make)
    {
        S.Synthesizers[path] = make;
        S.Cache.Remove(path);
    }

    public static void ClearCache() => S.Cache.Clear();

    /// <summary>The clip at <paramref name="path"/>, or null with a logged error when there is none.</summary>
    public static AudioClip? Load(string path)
    {
        if (S.Cache.TryGetValue(path, out var cached)) return cached;
        AudioClip? clip = null;
        foreach (var ending in new[] { ".wav", ".ogg" })
        {
            string? file = ResourcePaths.Resolve(path + ending);
            if (file == null) continue;
            float? duration = ending == ".wav" ? WavDuration(file) : OggDuration(file);
            if (duration == null)
            {
                Log.Error($"Sound file {file} cannot be read");
                continue;
            }
            clip = new AudioClip(path, duration.Value, file, null, 0);
            break;
        }
        if (clip == null && S.Synthesizers.TryGetValue(path, out var make)) clip = make();
        if (clip == null)
        {
            Log.Error($"No sound for resource path {path}");
            return null;
        }
        S.Cache[path] = clip;
        return clip;
    }

    /// <summary>Seconds of a RIFF WAVE file, read from its header, or null when it is not one.</summary>
    internal static float? WavDuration(string file)
    {
        try
        {
            using var s = File.OpenRead(file);
            Span<byte> head = stackalloc byte[12];
            if (s.Read(head) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) return null;
            int byteRate = 0;
            Span<byte> chunk = stackalloc byte[8];
            Span<byte> fmt = stackalloc byte[16];
            while (s.Read(chunk) == 8)
            {
                uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                if (chunk[..4].SequenceEqual("fmt "u8))
                {
                    if (size < 16 || s.Read(fmt) != 16) return null;
                    byteRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[8..]);
                    s.Seek(size - 16 + (size & 1), SeekOrigin.Current);
                }
                else if (chunk[..4].SequenceEqual("data"u8))
                {
                    return byteRate > 0 ? size / (float)byteRate : null;
                }
                else s.Seek(size + (size & 1), SeekOrigin.Current);
            }
            return null;
        }
        catch (IOException) { return null; }
    }

    /// <summary>Seconds of an Ogg Vorbis file: the last page's sample position over the stream's rate.</summary>
    internal static float? OggDuration(string file)
    {
        try
        {
            byte[] data = File.ReadAllBytes(file);
            var span = data.AsSpan();
            int id = span.IndexOf("\u0001vorbis"u8);
            if (id < 0 || id + 16 > span.Length) return null;
            int rate = BinaryPrimitives.ReadInt32LittleEndian(span[(id + 12)..]);
            int last = span.LastIndexOf("OggS"u8);
            if (rate <= 0 || last < 0 || last + 14 > span.Length) return null;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(span[(last + 6)..]);
            return granule > 0 ? granule / (float)rate : null;
        }
        catch (IOException) { return null; }
    }
}
