/*
 * Each public method renders one cue to a sample array: it opens a Track of fixed length in
 * seconds, places notes by start time and level, adds room sound once all of them are in, and
 * returns what Finish gives for a cue-specific level. SoundLibrary calls these methods as recipes.
 * Noise seeds are constants, so a cue repeats exactly at a given rate. Metal builds a note instead
 * of a cue, and Effects.Zoom borrows it for its closing click.
 */
using static Marksman.Game.Audio.Shape;

namespace Marksman.Game.Audio;

/// <summary>The short musical cues: mission won, mission lost, and the two start stingers.</summary>
internal static class Jingles
{
    /// <summary>A quick rising C major fanfare that lands on a bright held chord.</summary>
    public static float[] Win(int rate)
    {
        var track = new Track(2.6, rate: rate);
        int[] run = [72, 76, 79];
        for (int i = 0; i < run.Length; i++)
        {
            track.Play(i * 0.12, 0.3, Voices.Horn(run[i], 0.09));
            track.Play(i * 0.12, 0.16, Voices.Keys(run[i] + 12, 0.1, ring: 0.4));
        }
        // The run starts notes at 0, 0.12 and 0.24 s, so the chord enters 0.14 s after the last of
        // them, slightly longer than one step.
        const double land = 0.38;
        foreach (int n in new[] { 72, 76, 79, 84 }) track.Play(land, 0.2, Voices.Horn(n, 1.1));
        foreach (int n in new[] { 60, 64, 67 }) track.Play(land, 0.16, Voices.Pad(n, 1.2, attack: 0.05, release: 0.4));
        track.Play(land, 0.4, Voices.Bass(48, 1.2));
        track.Play(land, 0.6, Voices.Kick());
        track.Play(land, 0.14, Voices.Cymbal(11, rate, ring: 0.45));
        // Sparkles on top.
        double[] sparkle = [2093, 2637, 3136, 4186];
        // Bells enter at 0.48, 0.57, 0.66 and 0.75 s, climbing while the chord sounds.
        for (int i = 0; i < sparkle.Length; i++) track.Play(land + 0.1 + i * 0.09, 0.12, Voices.Bell(sparkle[i], rate, ring: 0.35));
        track.AddRoom(0.3);
        return track.Finish(0.75);
    }

    /// <summary>Four falling horn notes, the last one drooping over a minor chord.</summary>
    public static float[] Lose(int rate)
    {
        var track = new Track(2.6, rate: rate);
        int[] fall = [67, 66, 65];
        for (int i = 0; i < fall.Length; i++) track.Play(i * 0.34, 0.34, Voices.Horn(fall[i], 0.26));
        // Three steps of 0.34 s, so the drooping note falls on the beat after 0, 0.34 and 0.68;
        // change both numbers together.
        const double last = 1.02;
        track.Play(last, 0.38, Voices.Horn(64, 0.9, bend: -0.35));
        foreach (int n in new[] { 48, 52, 55 }) track.Play(0, 0.12, Voices.Pad(n, 0.9, attack: 0.1, release: 0.3));
        foreach (int n in new[] { 45, 48, 52 }) track.Play(last, 0.14, Voices.Pad(n, 1.0, attack: 0.15, release: 0.45));
        track.Play(last, 0.4, Voices.Bass(33 + 12, 1.0));
        track.Play(last, 0.3, Voices.Tom(70));
        track.AddRoom(0.3);
        return track.Finish(0.7);
    }

    /// <summary>Mission start from the menu: a whoosh into a two-chord horn "ta-daa".</summary>
    public static float[] AfterStartMenu(int rate)
    {
        var track = new Track(1.3, rate: rate);
        var noise = new Noise(21);
        var band = new Filter(Filter.Kind.BandPass, rate);
        const double rise = 0.34;
        track.Add(0, rise + 0.05, 0.9, t =>
        {
            // The centre rises by equal ratios: 300 Hz at the start, about 1095 at 0.17 s, 4000 at
            // 0.34 s. Min holds it there for the extra 0.05 s, and 300.0 keeps the division from
            // truncating to 13.
            band.Tune(300 * Math.Pow(4000 / 300.0, Math.Min(t / rise, 1)), 1.5);
            double env = Rise(t, rise) * Release(t, rise, 0.02);
            return env * band.Process(noise.Next());
        });
        track.Play(rise, 0.26, Voices.Horn(67, 0.1));
        track.Play(rise, 0.26, Voices.Horn(74, 0.1));
        // Works out at 0.5 s, and moves along if the whoosh is made longer or shorter.
        const double hit = rise + 0.16;
        foreach (int n in new[] { 72, 76, 79 }) track.Play(hit, 0.24, Voices.Horn(n, 0.35));
        track.Play(hit, 0.45, Voices.Bass(48, 0.4));
        track.Play(hit, 0.55, Voices.Kick());
        track.Play(hit, 0.14, Voices.Cymbal(22, rate, ring: 0.45));
        track.AddRoom(0.25);
        return track.Finish(0.75);
    }

    /// <summary>Mission start in the field: a rifle bolt's click-clack, then a low minor hit.</summary>
    public static float[] AfterStartLevel(int rate)
    {
        var track = new Track(1.1, rate: rate);
        track.Play(0.0, 0.8, Metal(31, rate, 3100, 1.0));
        track.Play(0.13, 0.9, Metal(32, rate, 1900, 0.8));
        const double hit = 0.3;
        track.Play(hit, 0.7, Voices.Kick());
        track.Play(hit, 0.45, Voices.Tom(55));
        foreach (int n in new[] { 45, 52, 57, 60 }) track.Play(hit, 0.16, Voices.Horn(n, 0.22));
        track.Play(hit, 0.1, Voices.Cymbal(33, rate, ring: 0.35));
        track.AddRoom(0.25);
        return track.Finish(0.75);
    }

    /// <summary>A short metallic click: a noise tick ringing at a few hard partials.</summary>
    internal static Note Metal(uint seed, int rate, double pitch, double brightness) =>
        new(FormattableString.Invariant($"metal {seed} {pitch} {brightness}"), 0.15, () =>
        {
            // Noise and filter carry state between samples, so they are created inside the
            // factory: each call to it starts from the same seed and an untouched filter.
            var noise = new Noise(seed);
            var band = new Filter(Filter.Kind.BandPass, pitch, 2.5, rate);
            // Brightness scales only the two tones, which outlast the noise tick; a pitch of 3100
            // puts them at 2139 and 3813 Hz.
            return t => Rise(t, 0.0004) * (band.Process(noise.Next()) * 2.2 * Decay(t, 0.006)
                + brightness * (0.5 * Sin(pitch * 0.69 * t) + 0.3 * Sin(pitch * 1.23 * t)) * Decay(t, 0.025));
        });
}
