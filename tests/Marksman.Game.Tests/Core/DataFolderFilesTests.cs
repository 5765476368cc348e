using System.Diagnostics;
using Marksman.Engine.Core;
using Marksman.Engine.Storage;
using Marksman.Game.Core;
using Marksman.Sdk.Analytics;

namespace Marksman.Game.Tests.Core;

/// <summary>
/// Every file the game opens in its data folder, with something else in its place: the game starts,
/// keeps the progress it had, saves, starts again, and never reads, truncates or appends to what a
/// link points at, nor waits on a pipe.
/// </summary>
public sealed class DataFolderFilesTests : IDisposable
{
    private const int Progress = 777;
    private const string VictimText = "another program's file\n";
    private readonly GameFixture _game = new();
    private readonly string _victim;

    public DataFolderFilesTests()
    {
        _victim = Path.Combine(_game.Root, "victim.txt");
        File.WriteAllText(_victim, VictimText);
    }

    public void Dispose() => _game.Dispose();

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Files.Keys)
            foreach (var kind in new[] { "fifo", "folder", "link", "device", "huge", "unreadable" })
                data.Add(file, kind);
        return data;
    }

    private static readonly Dictionary<string, Func<string, string>> Files = new()
    {
        ["save"] = d => Path.Combine(d, GlobalDataHandler.DefaultGameStateFileName),
        ["backup"] = d => Path.Combine(d, GlobalDataHandler.DefaultGameStateFileName + ".bak"),
        ["temporary"] = d => Path.Combine(d, $".{GlobalDataHandler.DefaultGameStateFileName}.{Environment.ProcessId}{AtomicFile.TemporarySuffix}"),
        ["prefs"] = d => Path.Combine(d, Preferences.FileName),
        ["log"] = d => Path.Combine(d, "marksman.log"),
        ["lock"] = d => Path.Combine(d, DataFolderLock.FileName),
        ["analytics"] = d => Path.Combine(d, new AnalyticsOptions().FileName),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_plays_on_and_keeps_its_progress_whatever_stands_in_place_of_a_file(string file, string kind)
    {
        LoggedErrors.ExpectAny();
        var first = _game.Boot();
        first.setCurrentMoney(Progress);
        Assert.True(first.saveGameState());
        Assert.True(first.saveGameState());
        _game.Host.Dispose();
        string path = Files[file](_game.DataDir);
        Put(kind, path);

        _game.Restart();
        AnalyticsService.Instance.LogEvent("test", "step", 1);
        Log.Info("a line for the log");
        var h = _game.Boot();
        Assert.Null(h.LoadProblem);
        Assert.Equal(Progress, h.getCurrentMoney());
        h.setCurrentMoney(Progress + 1);
        Assert.True(h.saveGameState(), h.SaveProblem);
        Assert.True(h.saveGameState(), h.SaveProblem);
        Preferences.SetInt("music", 0);
        AnalyticsService.Instance.LogEvent("test", "step", 2);

        _game.Restart();
        Assert.Equal(Progress + 1, _game.Boot().getCurrentMoney());
        Assert.Equal(0, Preferences.GetInt("music", 1));
        Assert.Equal(VictimText, File.ReadAllText(_victim));
        // Whatever was in the way is kept, renamed, unless it was a half-written file of our own.
        if (kind is "fifo" or "folder" or "link" or "device" && file != "temporary")
            Assert.NotEmpty(Directory.GetFileSystemEntries(_game.DataDir, Path.GetFileName(path) + ".corrupt-*"));
        foreach (var name in Files.Values.Select(f => f(_game.DataDir)))
            Assert.True(!Path.Exists(name) || AtomicFile.IsRegularFile(name), $"{name} {AtomicFile.WhyNotRegular(name, followLinks: false)}");
    }

    private void Put(string kind, string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        File.Delete(path);
        switch (kind)
        {
            case "fifo": Run("mkfifo", path); break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "link": File.CreateSymbolicLink(path, _victim); break;
            // /dev/zero's own numbers; without root, a link to it stands for the device.
            case "device":
                if (!TryRun("mknod", path, "c", "1", "5")) File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "huge":
                using (var fs = new FileStream(path, FileMode.Create)) fs.SetLength(3L << 30);
                break;
            // Only a run that is not root is refused the read; UnreadableFileTests runs the game as another user.
            case "unreadable":
                File.WriteAllText(path, "<plist version=\"1.0\"><dict/></plist>");
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
                break;
        }
    }

    private static void Run(params string[] args) => Assert.True(TryRun(args), string.Join(' ', args));

    private static bool TryRun(params string[] args)
    {
        var start = new ProcessStartInfo(args[0]) { RedirectStandardError = true };
        foreach (var a in args.Skip(1)) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
