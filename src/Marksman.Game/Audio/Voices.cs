using System.Runtime.CompilerServices;
using static Marksman.Game.Audio.Shape;

namespace Marksman.Game.Audio;

/// <summary>
/// A sound to place in a track: <see cref="Make"/> builds a fresh function of the note's own time in
/// seconds (0 at its start) — fresh, because filters and noise keep state — and <see cref="Length"/>
/// is how long it rings. <see cref="Key"/> names it exactly, so a track renders each distinct note
/// once however often it is played.
/// </summary>
internal sealed class Note(string key, double length, Func<Func<double, double>> make)
{
    public string Key { get; } = key;
    public double Length { get; } = length;
    public Func<Func<double, double>> Make { get; } = make;
}

/// <summary>
/// The instruments; none is louder than about 1. Phases are in cycles and sines come from a table,
/// which keeps the music quick to make.
/// </summary>
internal static class Voices
{
    private static readonly Wavetable PadWave = new(1, 0.45, 0.22, 0.12, 0.06, 0.03);
    private static readonly Wavetable ReedWave = new(1, 0.6, 0.42, 0.3, 0.2, 0.14, 0.09, 0.05);

    private static string Key(FormattableString what) => FormattableString.Invariant(what);

    /// <summary>A soft electric piano: frequency modulation that mellows as the note rings.</summary>
    public static Note Keys(double midi, double hold, double ring = 0.9, double bite = 1.2) =>
        new(Key($"keys {midi} {hold} {ring} {bite}"), hold + 0.25, () =>
        {
            double f = Note(midi);
            double index = bite / Math.Tau;
            return t =>
            {
                double c = f * t;
                double env = Rise(t, 0.004) * Decay(t, ring) * Release(t, hold, 0.25);
                return env * Sin(c + index * Decay(t, 0.25) * Sin(c));
            };
        });

    /// <summary>A warm pad of two slightly detuned voices, swelling in and out.</summary>
    public static Note Pad(double midi, double hold, double attack = 0.35, double release = 1.0) =>
        new(Key($"pad {midi} {hold} {attack} {release}"), hold + release, () =>
        {
            double f = Note(midi);
            return t => Rise(t, attack) * Release(t, hold, release) * 0.5 * (PadWave.At(f * 1.003 * t) + PadWave.At(f * 0.997 * t + 0.31));
        });

    /// <summary>A round bass, plucked; <paramref name="growl"/> adds bite to the attack.</summary>
    public static Note Bass(double midi, double hold, double growl = 0) =>
        new(Key($"bass {midi} {hold} {growl}"), hold + 0.12, () =>
        {
            double f = Note(midi);
            double index = growl / Math.Tau;
            return t =>
            {
                double c = f * t;
                double env = Rise(t, 0.005) * Decay(t, 0.7) * Release(t, hold, 0.12);
                return env * (Sin(c + index * Decay(t, 0.12) * Sin(c)) + 0.25 * Sin(2 * c));
            };
        });

    /// <summary>A breathy, flute-like lead with a gentle vibrato that comes in as the note is held.</summary>
    public static Note Lead(double midi, double hold) =>
        new(Key($"lead {midi} {hold}"), hold + 0.4, () =>
        {
            double f = Note(midi);
            double depth = f * 0.004 / 5.3 / Math.Tau;
            return t =>
            {
                double c = f * t + depth * Rise(t, 0.35) * Sin(5.3 * t);
                double env = Rise(t, 0.04) * Release(t, hold, 0.4);
                return env * (Sin(c) + 0.18 * Sin(2 * c) + 0.06 * Sin(3 * c));
            };
        });

    /// <summary>A brassy tone that brightens as it swells, for fanfares; <paramref name="bend"/> in semitones over the held part.</summary>
    public static Note Horn(double midi, double hold, double bend = 0) =>
        new(Key($"horn {midi} {hold} {bend}"), hold + 0.45, () =>
        {
            double f = Note(midi);
            double k = bend * Math.Log(2) / 12 / Math.Max(hold, 0.01);
            double vibrato = 0.003 * f / 5 / Math.Tau;
            return t =>
            {
                // The bend integrated into the phase; the tail keeps the last pitch.
                double held = Math.Min(t, hold);
                double c = f * (t + k * (held * held / 2 + held * (t - held))) + vibrato * Rise(t, 0.3) * Sin(5 * t);
                double swell = Rise(t, 0.06) * Release(t, hold, 0.45);
                // Brightness follows loudness: the rich reed wave grows over the plain sine.
                return swell * (ReedWave.At(c) * (0.35 + 0.4 * swell) + Sin(c) * 0.5);
            };
        });

    /// <summary>A struck bell: inharmonic partials, the high ones fading first.</summary>
    public static Note Bell(double frequency, int rate, double ring = 0.9) =>
        new(Key($"bell {frequency} {ring}"), ring * 4, () =>
        {
            double[] ratios = [1, 2.0, 2.76, 5.4, 8.93];
            double[] amps = [1, 0.45, 0.5, 0.22, 0.12];
            double[] decays = [1, 0.7, 0.55, 0.3, 0.15];
            var bank = new Partials(rate, [.. ratios.Select(r => frequency * r)], amps, [.. decays.Select(d => d * ring)]);
            return t => Rise(t, 0.001) * bank.Next() * 0.45;
        });

    // ---- drums ----

    public static Note Kick(double punch = 1) =>
        new(Key($"kick {punch}"), 0.6, () => t =>
        {
            // The pitch falls from about 135 Hz to 45 Hz; the phase is its integral.
            double c = 45 * t + 90 * 0.045 * (1 - Decay(t, 0.045));
            return Rise(t, 0.001) * Decay(t, 0.22) * Sin(c) + punch * 0.25 * Decay(t, 0.004) * Sin(1200 * t);
        });

    public static Note Snare(uint seed, int rate, double snap = 0.12) =>
        new(Key($"snare {seed} {snap}"), snap * 4, () =>
        {
            var noise = new Noise(seed);
            var band = new Filter(Filter.Kind.BandPass, 2000, 0.7, rate);
            return t => Rise(t, 0.001) * (1.4 * band.Process(noise.Next()) * Decay(t, snap) + 0.5 * Sin(190 * t) * Decay(t, 0.05));
        });

    public static Note Hat(uint seed, int rate, double ring = 0.035) =>
        new(Key($"hat {seed} {ring}"), ring * 4, () =>
        {
            var noise = new Noise(seed);
            var high = new Filter(Filter.Kind.HighPass, 6500, 0.8, rate);
            return t => Rise(t, 0.0005) * high.Process(noise.Next()) * Decay(t, ring);
        });

    public static Note Tom(double frequency) =>
        new(Key($"tom {frequency}"), 1.0, () => t =>
        {
            double c = frequency * (t + 0.5 * 0.03 * (1 - Decay(t, 0.03)));
            return Rise(t, 0.001) * Decay(t, 0.25) * Sin(c);
        });

    /// <summary>A cymbal wash.</summary>
    public static Note Cymbal(uint seed, int rate, double ring = 0.9) =>
        new(Key($"cymbal {seed} {ring}"), ring * 4, () =>
        {
            var noise = new Noise(seed);
            var high = new Filter(Filter.Kind.HighPass, 4500, 0.6, rate);
            return t => Rise(t, 0.001) * high.Process(noise.Next()) * Decay(t, ring);
        });
}

/// <summary>
/// A bank of decaying sine partials stepped one sample at a time by rotation, with no sine or
/// exponential per sample: bells, clangs and chimes are mostly this.
/// </summary>
internal sealed class Partials
{
    private readonly double[] _cos, _sin, _stepCos, _stepSin, _amp, _fall;

    public Partials(double rate, double[] frequencies, double[] amplitudes, double[] decaySeconds)
    {
        // Partials the sample rate cannot carry would fold back as harsh, unrelated tones: leave them out.
        int n = frequencies.Count(f => f < rate * 0.45);
        _cos = new double[n];
        _sin = new double[n];
        _stepCos = new double[n];
        _stepSin = new double[n];
        _amp = new double[n];
        _fall = new double[n];
        for (int i = 0, j = 0; i < frequencies.Length; i++)
        {
            if (frequencies[i] >= rate * 0.45) continue;
            double w = Math.Tau * frequencies[i] / rate;
            _cos[j] = 1;
            _stepCos[j] = Math.Cos(w);
            _stepSin[j] = Math.Sin(w);
            _amp[j] = amplitudes[i];
            _fall[j] = Math.Exp(-1 / (decaySeconds[i] * rate));
            j++;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Next()
    {
        double v = 0;
        for (int i = 0; i < _cos.Length; i++)
        {
            v += _amp[i] * _sin[i];
            double c = _cos[i] * _stepCos[i] - _sin[i] * _stepSin[i];
            _sin[i] = _sin[i] * _stepCos[i] + _cos[i] * _stepSin[i];
            _cos[i] = c;
            _amp[i] *= _fall[i];
        }
        return v;
    }
}
