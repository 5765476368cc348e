namespace Marksman.Game.Audio;

/// <summary>
/// The two music loops. Each is a whole number of bars rendered into a looping track, so notes and
/// the room ringing past the last bar fall into the first: the loop has no seam to hear.
/// </summary>
internal static class Themes
{
    /// <summary>The menu: an easy D major progression with a soft melody, at 96 beats a minute.</summary>
    public static float[] MainMenu(int rate)
    {
        const double beat = 60.0 / 96;
        var track = new Track(16 * beat, loop: true, rate);

        int[][] chords =
        [
            [62, 66, 69, 73], // Dmaj7
            [59, 62, 66, 69], // Bm7
            [55, 59, 62, 66], // Gmaj7
            [57, 62, 64, 69], // Asus4, resolving to A halfway
        ];
        int[] roots = [50, 47, 43, 45];
        for (int bar = 0; bar < 4; bar++)
        {
            double at = bar * 4 * beat;
            int[] chord = chords[bar];
            foreach (int n in chord) track.Play(at, 0.16, Voices.Pad(n, 4 * beat - 0.1, attack: 0.25));
            if (bar == 3) track.Play(at + 2 * beat, 0.16, Voices.Pad(61, 2 * beat - 0.1, attack: 0.2)); // C# of A major

            // Keys spell the chord in eighths.
            int[] pattern = [0, 2, 1, 3, 2, 1, 3, 2];
            for (int i = 0; i < 8; i++)
            {
                int note = bar == 3 && i >= 4 && chord[pattern[i]] == 62 ? 61 : chord[pattern[i]];
                track.Play(at + i * beat / 2, i % 2 == 0 ? 0.13 : 0.09, Voices.Keys(note, beat / 2, ring: 0.6));
            }

            int root = roots[bar];
            track.Play(at, 0.36, Voices.Bass(root, 1.4 * beat));
            track.Play(at + 1.5 * beat, 0.28, Voices.Bass(root, 0.4 * beat));
            track.Play(at + 2 * beat, 0.32, Voices.Bass(root + 7, 0.9 * beat));
            track.Play(at + 3 * beat, 0.3, Voices.Bass(root + 12, 0.9 * beat));

            track.Play(at, 0.5, Voices.Kick(0.5));
            track.Play(at + 2 * beat, 0.42, Voices.Kick(0.5));
            track.Play(at + beat, 0.16, Voices.Snare(100, rate, snap: 0.09));
            track.Play(at + 3 * beat, 0.16, Voices.Snare(101, rate, snap: 0.09));
            for (int i = 0; i < 8; i++)
                track.Play(at + i * beat / 2, i % 2 == 0 ? 0.06 : 0.1, Voices.Hat((uint)(200 + i % 4), rate));
        }

        (double Beat, int Note, double Beats)[] melody =
        [
            (0, 81, 1.5), (1.5, 78, 0.5), (2, 76, 1), (3, 74, 1),
            (4, 78, 1.5), (5.5, 74, 0.5), (6, 71, 2),
            (8, 74, 1), (9, 76, 1), (10, 78, 1), (11, 81, 1),
            (12, 79, 1.5), (13.5, 78, 0.5), (14, 76, 2),
        ];
        foreach (var (b, note, beats) in melody) track.Play(b * beat, 0.2, Voices.Lead(note, beats * beat - 0.06));

        track.AddRoom(0.3);
        return track.Finish(0.7);
    }

    /// <summary>The mission: a driving A minor loop with a drum fill into the top, at 120 beats a minute.</summary>
    public static float[] GamePlay(int rate)
    {
        const double beat = 0.5;
        var track = new Track(16 * beat, loop: true, rate);

        int[][] chords =
        [
            [57, 60, 64], // Am
            [57, 60, 65], // F
            [57, 62, 65], // Dm
            [56, 59, 64], // E
        ];
        int[] roots = [45, 41, 38, 40];
        int[] bassLine = [0, 0, 12, 0, 0, 12, 0, 12];
        int[] arp = [0, 1, 2, 1];
        for (int bar = 0; bar < 4; bar++)
        {
            double at = bar * 4 * beat;
            int[] chord = chords[bar];
            foreach (int n in chord) track.Play(at, 0.08, Voices.Pad(n, 4 * beat - 0.05, attack: 0.15, release: 0.3));
            for (int i = 0; i < 16; i++)
            {
                int note = chord[arp[i % 4]] + 12;
                track.Play(at + i * beat / 4, i % 4 == 0 ? 0.11 : 0.07, Voices.Keys(note, beat / 4 - 0.02, ring: 0.2, bite: 1.7));
            }
            for (int i = 0; i < 8; i++)
                track.Play(at + i * beat / 2, 0.34, Voices.Bass(roots[bar] + bassLine[i], beat / 2 - 0.06, growl: 0.9));

            double[] kicks = bar == 3 ? [0, 1.5, 2] : [0, 1.5, 2, 3.5];
            foreach (double k in kicks) track.Play(at + k * beat, 0.6, Voices.Kick());
            track.Play(at + beat, 0.3, Voices.Snare(300, rate));
            for (int i = 0; i < 16; i++)
            {
                if (bar == 3 && i >= 12) break; // the fill takes over
                double v = i % 4 == 0 ? 0.12 : i % 2 == 0 ? 0.09 : 0.05;
                track.Play(at + i * beat / 4, v, Voices.Hat((uint)(400 + i % 4), rate, ring: 0.025));
            }
            if (bar < 3) track.Play(at + 3 * beat, 0.3, Voices.Snare(301, rate));
        }

        // A falling tom run through the last beat lands on the cymbal at the top of the loop.
        double fill = 15 * beat;
        double[] toms = [210, 175, 145, 120];
        for (int i = 0; i < toms.Length; i++) track.Play(fill + i * beat / 4, 0.34, Voices.Tom(toms[i]));
        track.Play(0, 0.12, Voices.Cymbal(500, rate, ring: 0.7));

        track.AddRoom(0.18);
        return track.Finish(0.7);
    }
}
