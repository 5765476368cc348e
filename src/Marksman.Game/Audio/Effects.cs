using static Marksman.Game.Audio.Shape;

namespace Marksman.Game.Audio;

/// <summary>The sound effects: interface clicks and the sounds of the field.</summary>
internal static class Effects
{
    /// <summary>A soft, short tick: quiet enough to hear on every button.</summary>
    public static float[] Click(int rate)
    {
        var track = new Track(0.08, rate: rate);
        var noise = new Noise(1);
        var high = new Filter(Filter.Kind.HighPass, 3000, 0.7, rate);
        track.Add(0, 0.08, 1, t =>
            0.6 * Sin(1600 * t) * Decay(t, 0.006)
            + 0.5 * Sin(520 * t) * Decay(t, 0.012)
            + 0.3 * high.Process(noise.Next()) * Decay(t, 0.003));
        return track.Finish(0.5);
    }

    /// <summary>A cash register: the drawer's rattle, two bright bells, then a few coins.</summary>
    public static float[] Cash(int rate)
    {
        var track = new Track(1.0, rate: rate);
        var noise = new Noise(2);
        var drawer = new Filter(Filter.Kind.BandPass, 900, 1.2, rate);
        track.Add(0, 0.16, 0.7, t => drawer.Process(noise.Next()) * (Decay(t, 0.025) + 0.7 * (t > 0.05 ? Decay(t - 0.05, 0.02) : 0)));
        track.Play(0.08, 0.55, Voices.Bell(1976, rate, ring: 0.5));
        track.Play(0.1, 0.5, Voices.Bell(2637, rate, ring: 0.45));
        var coins = new Noise(3);
        for (int i = 0; i < 6; i++)
        {
            double at = 0.14 + coins.Unit() * 0.3;
            track.Play(at, 0.12 * (1 - i * 0.1), Voices.Bell(3000 + coins.Unit() * 1500, rate, ring: 0.07));
        }
        return track.Finish(0.75);
    }

    /// <summary>A bullet striking: a dull, falling thump with a wet slap on top.</summary>
    public static float[] Hit(int rate)
    {
        var track = new Track(0.3, rate: rate);
        var noise = new Noise(4);
        var low = new Filter(Filter.Kind.LowPass, 900, 0.9, rate);
        var slap = new Filter(Filter.Kind.BandPass, 2500, 1.0, rate);
        track.Add(0, 0.3, 1, t =>
        {
            double c = 55 * t + 105 * 0.03 * (1 - Decay(t, 0.03));
            double n = noise.Next();
            return Sin(c) * Decay(t, 0.09)
                + 0.9 * low.Process(n) * Decay(t, 0.05)
                + 0.6 * slap.Process(n) * Decay(t, 0.008);
        });
        return track.Finish(0.8);
    }

    /// <summary>The scope zooming in: a small servo whirring up, then settling with a click.</summary>
    public static float[] Zoom(int rate)
    {
        var track = new Track(0.5, rate: rate);
        var low = new Filter(Filter.Kind.LowPass, 2000, 0.8, rate);
        const double run = 0.35;
        double phase = 0;
        double dt = 1.0 / rate;
        track.Add(0, run + 0.05, 1, t =>
        {
            double f = 220 + 300 * Rise(t, run);
            phase += f * dt;
            double wave = Sin(phase) + 0.5 * Sin(2 * phase) + 0.33 * Sin(3 * phase);
            double gears = 0.7 + 0.3 * Sin(35 * t);
            return Rise(t, 0.03) * Release(t, run, 0.015) * gears * low.Process(wave);
        });
        track.Play(run + 0.02, 0.5, Jingles.Metal(5, rate, 1100, 0.6));
        return track.Finish(0.6);
    }

    /// <summary>A bullet flying past: rushing air whose pitch falls as it goes by.</summary>
    public static float[] BulletFly(int rate)
    {
        var track = new Track(0.7, rate: rate);
        var noise = new Noise(6);
        var band = new Filter(Filter.Kind.BandPass, rate);
        const double pass = 0.25;
        double phase = 0;
        double dt = 1.0 / rate;
        track.Add(0, 0.7, 1, t =>
        {
            // Closing in it is louder and higher; once past it drops quickly, as a passing sound does.
            double x = (t - pass) / (t < pass ? 0.11 : 0.07);
            double env = Math.Exp(-x * x);
            double doppler = 1 / (1 + Math.Exp((t - pass) / 0.04));
            band.Tune(700 + 2800 * doppler, 2);
            phase += (900 + 600 * doppler) * dt;
            return env * (band.Process(noise.Next()) * 1.6 + 0.25 * Sin(phase));
        });
        return track.Finish(0.7);
    }

    /// <summary>Two cars colliding: a heavy thud, crumpling metal, a clang, and debris settling.</summary>
    public static float[] CarCrash(int rate)
    {
        var track = new Track(1.5, rate: rate);
        var noise = new Noise(7);
        var crunch = new Filter(Filter.Kind.LowPass, 2500, 0.7, rate);
        var crumple = new Filter(Filter.Kind.BandPass, 1200, 1.1, rate);
        var grain = new Noise(8);
        double grit = 1;
        int step = rate * 15 / 1000, count = 0;
        track.Add(0, 1.5, 1, t =>
        {
            if (count++ % step == 0) grit = 0.35 + 0.65 * grain.Unit();
            double c = 38 * t + 52 * 0.05 * (1 - Decay(t, 0.05));
            double n = noise.Next();
            return Sin(c) * Decay(t, 0.25)
                + 0.8 * crunch.Process(n) * Decay(t, 0.16)
                + 0.7 * grit * crumple.Process(n) * Decay(t, 0.35);
        });
        track.Play(0.01, 0.35, Clang(rate, 310, 0.6));
        track.Play(0.18, 0.2, Clang(rate, 350, 0.4));
        var debris = new Noise(9);
        for (int i = 0; i < 10; i++)
        {
            double at = 0.12 + debris.Unit() * 0.9;
            track.Play(at, 0.12 * (1 - i * 0.06), Voices.Bell(2500 + debris.Unit() * 2500, rate, ring: 0.04 + debris.Unit() * 0.05));
        }
        track.AddRoom(0.15);
        return track.Finish(0.85);
    }

    /// <summary>A body panel ringing after a blow: hard inharmonic partials that die quickly.</summary>
    private static Note Clang(int rate, double frequency, double ring) =>
        new(FormattableString.Invariant($"clang {frequency} {ring}"), ring * 4, () =>
        {
            double[] ratios = [1, 2.86, 4.61, 7.13, 9.84];
            double[] decays = [1, 0.75, 0.58, 0.42, 0.3];
            var bank = new Partials(rate, [.. ratios.Select(r => frequency * r)], [.. ratios.Select((_, i) => 1.0 / (i + 1))],
                [.. decays.Select(d => d * ring)]);
            return t => Rise(t, 0.0005) * bank.Next();
        });
}
