using System.Diagnostics;
using System.Globalization;
using Marksman.Game.Audio;

// Writes the game's synthesized sounds as .wav files so they can be listened to, with each one's
// length and levels. The game itself never needs this: it synthesizes the clips when it loads them.
//
//   dotnet run --project tools/SoundExport -- [OUTPUT_FOLDER]
if (args is ["-h" or "--help", ..])
{
    Console.WriteLine("usage: SoundExport [OUTPUT_FOLDER]   (default: ./sound-export)");
    return 0;
}
string folder = Path.GetFullPath(args.Length > 0 ? args[0] : "sound-export");

// First one at a time, to see what each clip costs, ...
var each = new Dictionary<string, double>();
var clock = Stopwatch.StartNew();
foreach (string path in SoundLibrary.Paths)
{
    var one = Stopwatch.StartNew();
    SoundLibrary.Samples(path);
    each[path] = one.Elapsed.TotalMilliseconds;
}
double sequentialMs = clock.Elapsed.TotalMilliseconds;

var culture = CultureInfo.InvariantCulture;
Console.WriteLine(string.Format(culture, "{0,-40} {1,7} {2,7} {3,7} {4,6}  {5}", "resource path", "seconds", "peak", "rms", "ms", "loop seam"));
foreach (string path in SoundLibrary.Paths)
{
    float[] s = SoundLibrary.Samples(path);
    double peak = 0, sum = 0;
    foreach (float x in s)
    {
        peak = Math.Max(peak, Math.Abs(x));
        sum += x * (double)x;
    }
    double rms = Math.Sqrt(sum / s.Length);
    string seam = SoundLibrary.Loops(path) ? string.Format(culture, "{0:0.0000} step", Math.Abs(s[0] - s[^1])) : "";
    Console.WriteLine(string.Format(culture, "{0,-40} {1,7:0.000} {2,7:0.000} {3,7:0.000} {4,6:0.0}  {5}",
        path, s.Length / (double)SoundLibrary.SampleRate, peak, rms, each[path], seam));

    string file = Path.Combine(folder, path + ".wav");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    WaveFile.Write(file, s, SoundLibrary.SampleRate);
}
Console.WriteLine(string.Format(culture, "synthesized {0} clips one after another in {1:0} ms (first run in this process); written to {2}",
    SoundLibrary.Paths.Count, sequentialMs, folder));
return 0;
