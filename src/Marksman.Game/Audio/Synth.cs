using System.Runtime.CompilerServices;

// Each clip is synthesized once per run, a few hundred thousand samples in one go. The functions on
// that path ask for optimized code at once; otherwise the runtime would spend the first part of the
// job in its unoptimized first-tier code.
namespace Marksman.Game.Audio;

/// <summary>
/// A mono buffer that voices are mixed into. In a looping track, whatever rings past the end comes
/// back in at the beginning, so the loop point is as smooth as any other moment of the music.
/// </summary>
internal sealed class Track
{
    private readonly Dictionary<string, float[]> _rendered = new(StringComparer.Ordinal);

    public Track(double seconds, bool loop = false, int rate = SoundLibrary.SampleRate)
    {
        Rate = rate;
        Loop = loop;
        Samples = new float[Math.Max(1, (int)Math.Round(seconds * rate))];
    }

    public float[] Samples { get; }
    public int Rate { get; }
    public bool Loop { get; }

    /// <summary>Plays <paramref name="note"/> at <paramref name="start"/>; a note played before is mixed from its first rendering.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Play(double start, double gain, Note note)
    {
        if (!_rendered.TryGetValue(note.Key, out var sound))
        {
            var alone = new Track(note.Length, loop: false, Rate);
            alone.Add(0, note.Length, 1, note.Make());
            _rendered[note.Key] = sound = alone.Samples;
        }
        int n = Samples.Length;
        int i = (int)Math.Round(start * Rate);
        if (Loop) i = ((i % n) + n) % n;
        float g = (float)gain;
        for (int k = 0; k < sound.Length; k++, i++)
        {
            if (Loop && i >= n) i -= n;
            if ((uint)i < (uint)n) Samples[i] += g * sound[k];
            else if (i >= n) break;
        }
    }

    /// <summary>Adds <paramref name="voice"/>(t) for t from 0 to <paramref name="length"/> seconds, starting at <paramref name="start"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(double start, double length, double gain, Func<double, double> voice)
    {
        int n = Samples.Length;
        int first = (int)Math.Round(start * Rate);
        int count = (int)Math.Ceiling(length * Rate);
        // Every voice ends on a few milliseconds' fade, so cutting its tail never clicks.
        int fade = Math.Min(count, Rate * 5 / 1000);
        double dt = 1.0 / Rate;
        int i = Loop ? ((first % n) + n) % n : first;
        for (int k = 0; k < count; k++, i++)
        {
            if (Loop && i >= n) i -= n;
            double v = gain * voice(k * dt);
            if (k >= count - fade) v *= (count - k) / (double)fade;
            if (!Loop && (uint)i >= (uint)n)
            {
                if (i >= n) break;
                continue;
            }
            Samples[i] += (float)v;
        }
    }

    /// <summary>Mixes in a room, a short soft reverb; in a looping track the reverb of the ending rings on into the start.</summary>
    public void AddRoom(double wet, double feedback = 0.8)
    {
        var room = new Room(Rate, feedback);
        float[] dry = (float[])Samples.Clone();
        if (Loop)
        {
            // Settle on the loop's own ending first, so the reverb it leaves rings into the start.
            for (int i = Math.Max(0, dry.Length - room.Memory(Rate)); i < dry.Length; i++) room.Process(dry[i]);
        }
        for (int i = 0; i < dry.Length; i++) Samples[i] += (float)(wet * room.Process(dry[i]));
    }

    /// <summary>Scales to <paramref name="peak"/>; a one-shot also gets a short fade at both ends so it never clicks.</summary>
    public float[] Finish(double peak)
    {
        var s = Samples;
        if (!Loop)
        {
            int fadeIn = Math.Min(s.Length, Rate * 2 / 1000);
            int fadeOut = Math.Min(s.Length, Rate * 15 / 1000);
            for (int i = 0; i < fadeIn; i++) s[i] *= i / (float)fadeIn;
            for (int i = 0; i < fadeOut; i++) s[s.Length - 1 - i] *= i / (float)fadeOut;
        }
        float max = 0f;
        foreach (float x in s) max = MathF.Max(max, MathF.Abs(x));
        if (max > 0f)
        {
            float scale = (float)peak / max;
            for (int i = 0; i < s.Length; i++) s[i] *= scale;
        }
        return s;
    }
}

/// <summary>Envelope shapes, pitch and the table sine that every voice uses.</summary>
internal static class Shape
{
    /// <summary>The frequency of a MIDI note number (69 is A 440 Hz).</summary>
    public static double Note(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>0 to 1 over <paramref name="seconds"/>, eased so the start has no corner.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Rise(double t, double seconds)
    {
        if (t >= seconds) return 1;
        double x = t / seconds;
        return x * x * (3 - 2 * x);
    }

    /// <summary>1 while the note is held, then a fall that starts steep, like a natural release, and reaches 0 after <paramref name="seconds"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Release(double t, double hold, double seconds)
    {
        if (t <= hold) return 1;
        double x = 1 - (t - hold) / seconds;
        return x <= 0 ? 0 : x * x * x;
    }

    /// <summary>An exponential fall with time constant <paramref name="seconds"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Decay(double t, double seconds) => Math.Exp(-t / seconds);

    private static readonly Wavetable Sine = new(1);

    /// <summary>The sine of a phase given in cycles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Sin(double cycles) => Sine.At(cycles);
}

/// <summary>Seeded white noise (xorshift), so every run synthesizes the same sounds.</summary>
internal sealed class Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A value in −1..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>A value in 0..1.</summary>
    public double Unit() => (Next() + 1) * 0.5;
}

/// <summary>A two-pole filter (low-pass, high-pass or band-pass) whose frequency may move while it runs.</summary>
internal sealed class Filter(Filter.Kind kind, double rate)
{
    public enum Kind { LowPass, HighPass, BandPass }

    private double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    public Filter(Kind kind, double frequency, double q, double rate) : this(kind, rate) => Tune(frequency, q);

    public void Tune(double frequency, double q)
    {
        double w = Math.Tau * Math.Clamp(frequency, 10, rate * 0.45) / rate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        (double b0, double b1, double b2) = kind switch
        {
            Kind.LowPass => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2),
            Kind.HighPass => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2),
            _ => (alpha, 0.0, -alpha),
        };
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}

/// <summary>One cycle of a waveform built from harmonics, read with interpolation: rich tones at a sine's cost.</summary>
internal sealed class Wavetable
{
    private const int Size = 2048;
    private readonly float[] _table = new float[Size + 1];

    public Wavetable(params double[] harmonics)
    {
        double max = 0;
        for (int i = 0; i < Size; i++)
        {
            double v = 0;
            for (int h = 0; h < harmonics.Length; h++) v += harmonics[h] * Math.Sin(Math.Tau * (h + 1) * i / Size);
            _table[i] = (float)v;
            max = Math.Max(max, Math.Abs(v));
        }
        for (int i = 0; i < Size; i++) _table[i] /= (float)max;
        _table[Size] = _table[0];
    }

    /// <summary>The wave at <paramref name="cycles"/> (any real; only the fraction matters).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.AggressiveInlining)]
    public double At(double cycles)
    {
        double p = cycles * Size;
        double whole = Math.Floor(p);
        int i = (int)((long)whole & (Size - 1));
        double f = p - whole;
        return _table[i] + (_table[i + 1] - _table[i]) * f;
    }
}

/// <summary>
/// A small room: four damped feedback delays in parallel, then two all-pass diffusers. The delays
/// live in plain arrays and one method steps them all, since it runs for every sample of a clip.
/// </summary>
internal sealed class Room
{
    private static readonly int[] CombDelays = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPassDelays = [556, 441];
    private const double Damp = 0.3;

    private readonly double[][] _comb;
    private readonly int[] _combAt = new int[4];
    private readonly double[] _combLow = new double[4];
    private readonly double[][] _allPass;
    private readonly int[] _allPassAt = new int[2];
    private readonly double _feedback;

    public Room(int rate, double feedback)
    {
        double scale = rate / 44100.0;
        _comb = [.. CombDelays.Select(d => new double[(int)(d * scale)])];
        _allPass = [.. AllPassDelays.Select(d => new double[(int)(d * scale)])];
        _feedback = feedback;
    }

    /// <summary>About how long the room takes to fall silent, in samples: the loop settles on this much of its own end.</summary>
    public int Memory(int rate) => rate * 2;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Process(double x)
    {
        double y = 0;
        for (int c = 0; c < 4; c++)
        {
            double[] line = _comb[c];
            int at = _combAt[c];
            double delayed = line[at];
            double low = _combLow[c] = delayed * (1 - Damp) + _combLow[c] * Damp;
            line[at] = x + low * _feedback;
            _combAt[c] = ++at == line.Length ? 0 : at;
            y += delayed;
        }
        y *= 0.25;
        for (int a = 0; a < 2; a++)
        {
            double[] line = _allPass[a];
            int at = _allPassAt[a];
            double held = line[at];
            line[at] = y + held * 0.5;
            _allPassAt[a] = ++at == line.Length ? 0 : at;
            y = held - y;
        }
        return y;
    }
}
