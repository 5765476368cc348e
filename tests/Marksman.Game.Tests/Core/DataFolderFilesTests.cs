/*
 * Plants a pipe, folder, link, device, oversized or unreadable file where the game keeps one of
 * its own, then checks that play, saving and restarting still work. The main theory takes its rows
 * from Cases, finds the path through Files, has Put swap the object in between two runs, and reads
 * the progress back in a third. The remaining tests go lower: they call RegularFile.Open directly,
 * or list replays, with a time limit wherever a pipe could block. Planted links point at one
 * victim file, whose text must be the same at the end.
 */
using System.Diagnostics;
using Marksman.Engine.Core;
using Marksman.Engine.Storage;
using Marksman.Game.Core;
using Marksman.Game.Replays;
using Marksman.Sdk.Analytics;

namespace Marksman.Game.Tests.Core;

/// <summary>
/// Every file the game opens in its data folder, with something else in its place: the game starts,
/// keeps the progress it had, saves, starts again, and never reads, truncates or appends to what a
/// link points at, nor waits on a pipe.
/// </summary>
[Collection(StartsPrograms.Name)]
public sealed class DataFolderFilesTests : IDisposable
{
    /// <summary>
    /// Differs from the 5000 a shipped game starts with, so reading 777 back proves that the
    /// progress was loaded and not replaced by a fresh start.
    /// </summary>
    private const int Progress = 777;
    private const string VictimText = "another program's file\n";
    private readonly GameFixture _game = new();
    /// <summary>
    /// Target of the links made by Put. Any write, append or truncation that goes through such a
    /// link shows up as a text other than VictimText.
    /// </summary>
    private readonly string _victim;

    public DataFolderFilesTests()
    {
        _victim = Path.Combine(_game.Root, "victim.txt");
        File.WriteAllText(_victim, VictimText);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Crosses the seven names in Files with six kinds, giving 42 rows. A row carries the short
    /// name and not a path, because the data folder belongs to the test instance and is not known
    /// here.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Files.Keys)
            foreach (var kind in new[] { "fifo", "folder", "link", "device", "huge", "unreadable" })
                data.Add(file, kind);
        return data;
    }

    /// <summary>
    /// Each entry builds its path from the data folder passed in, so one table serves every
    /// instance. The temporary entry contains this process's id, which works because the game under
    /// test runs inside the test process.
    /// </summary>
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
        // Which errors are logged depends on the file and the kind, so this test accepts any of
        // them and judges by the state that results.
        LoggedErrors.ExpectAny();
        var first = _game.Boot();
        first.setCurrentMoney(Progress);
        // The second save pushes the first into the backup, so both files hold 777 and either one
        // can be replaced without losing the progress.
        Assert.True(first.saveGameState());
        Assert.True(first.saveGameState());
        // The first run ends before its files are touched, so what is planted meets a new start
        // and not files the old run still has open.
        _game.Host.Dispose();
        string path = Files[file](_game.DataDir);
        Put(kind, path);

        _game.Restart();
        // The event and the log line come before Boot, so the analytics and log paths are used
        // while the planted object may still be there.
        AnalyticsService.Instance.LogEvent("test", "step", 1);
        Log.Info("a line for the log");
        var h = _game.Boot();
        // Null is required even when the save itself was replaced: falling back to the backup must
        // not count as a failed load.
        Assert.Null(h.LoadProblem);
        Assert.Equal(Progress, h.getCurrentMoney());
        h.setCurrentMoney(Progress + 1);
        // SaveProblem is the assertion message, so a failing row tells why the save was refused.
        // Saving twice also takes the backup path through a replacement.
        Assert.True(h.saveGameState(), h.SaveProblem);
        Assert.True(h.saveGameState(), h.SaveProblem);
        Preferences.SetInt("music", 0);
        AnalyticsService.Instance.LogEvent("test", "step", 2);

        // Another start drops what was only in memory, so 778 and the preference must come from
        // disk. GetInt gets 1 as its fallback, which tells a stored 0 from a missing value.
        _game.Restart();
        Assert.Equal(Progress + 1, _game.Boot().getCurrentMoney());
        Assert.Equal(0, Preferences.GetInt("music", 1));
        Assert.Equal(VictimText, File.ReadAllText(_victim));
        // Whatever was in the way is kept, renamed, unless it was a half-written file of our own.
        if (kind is "fifo" or "folder" or "link" or "device" && file != "temporary")
            Assert.NotEmpty(Directory.GetFileSystemEntries(_game.DataDir, Path.GetFileName(path) + ".corrupt-*"));
        // A name may be absent, but anything present must be a regular file in its own right.
        // Links are not followed, so a link to a regular file still fails.
        foreach (var name in Files.Values.Select(f => f(_game.DataDir)))
            Assert.True(!Path.Exists(name) || AtomicFile.IsRegularFile(name), $"{name} {AtomicFile.WhyNotRegular(name, followLinks: false)}");
    }

    /// <summary>
    /// Four kinds times four modes give 16 rows, each mode with an access it permits; Append, for
    /// one, allows only Write. The huge and unreadable kinds are left out because they are regular
    /// files.
    /// </summary>
    public static TheoryData<string, FileMode, FileAccess> OpenCases()
    {
        var data = new TheoryData<string, FileMode, FileAccess>();
        foreach (var kind in new[] { "fifo", "folder", "link", "device" })
        {
            data.Add(kind, FileMode.Open, FileAccess.Read);
            data.Add(kind, FileMode.OpenOrCreate, FileAccess.ReadWrite);
            data.Add(kind, FileMode.Append, FileAccess.Write);
            data.Add(kind, FileMode.Create, FileAccess.Write);
        }
        return data;
    }

    // The open itself refuses, so nothing another program swaps in after the game looked at the
    // path is waited on or written through; the refusal leaves what stands there as it is.
    [Theory]
    [MemberData(nameof(OpenCases))]
    public async Task The_open_itself_refuses_what_is_not_a_regular_file_and_never_waits(string kind, FileMode mode, FileAccess access)
    {
        string path = Path.Combine(_game.DataDir, "swapped-in");
        Directory.CreateDirectory(_game.DataDir);
        Put(kind, path);
        // Opening a pipe with no partner can block its thread inside the call, so the open runs on
        // another thread and only the wait is timed. After 20 seconds WaitAsync throws
        // TimeoutException, which is not an IOException, so a hang fails the assertion.
        var open = Task.Run(() => RegularFile.Open(path, mode, access, FileShare.ReadWrite));
        var error = await Assert.ThrowsAnyAsync<IOException>(() => open.WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.Contains(path, error.Message);
        Assert.Equal(VictimText, File.ReadAllText(_victim));
        // The object must still be something other than a regular file, which shows that the
        // refusal neither deleted nor replaced it.
        Assert.NotNull(AtomicFile.WhyNotRegular(path, followLinks: false));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link")]
    [InlineData("device")]
    public async Task The_replay_list_passes_over_what_is_not_a_replay_file_without_waiting(string kind)
    {
        _game.Boot();
        Directory.CreateDirectory(ReplayBook.Folder);
        // The planted entry carries the replay extension, so the list cannot leave it out by name
        // alone and has to look at what it is.
        Put(kind, Path.Combine(ReplayBook.Folder, "swapped-in" + Replay.Extension));
        var list = await Task.Run(ReplayBook.List).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Empty(list);
        Assert.Equal(VictimText, File.ReadAllText(_victim));
    }

    [Fact]
    public void The_open_takes_a_regular_file_creates_a_missing_one_and_follows_a_link_only_when_asked()
    {
        Directory.CreateDirectory(_game.DataDir);
        string path = Path.Combine(_game.DataDir, "plain");
        // Append creates the missing file on the first open and extends it on the second, giving
        // "one\ntwo\n". Create then cuts the same file to length 0.
        using (var created = RegularFile.Open(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            created.Write("one\n"u8);
        using (var appended = RegularFile.Open(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            appended.Write("two\n"u8);
        Assert.Equal("one\ntwo\n", File.ReadAllText(path));
        using (var emptied = RegularFile.Open(path, FileMode.Create, FileAccess.Write, FileShare.None)) { }
        Assert.Equal(0, new FileInfo(path).Length);
        // Assert.Throws wants the exact type: a missing file must raise FileNotFoundException,
        // while CreateNew on an existing one must raise plain IOException and no subclass.
        Assert.Throws<FileNotFoundException>(() => RegularFile.Open(path + "-none", FileMode.Open, FileAccess.Read, FileShare.Read));
        Assert.Throws<IOException>(() => RegularFile.Open(path, FileMode.CreateNew, FileAccess.Write, FileShare.None));

        string link = Path.Combine(_game.DataDir, "link");
        File.CreateSymbolicLink(link, _victim);
        using (var followed = RegularFile.Open(link, FileMode.Open, FileAccess.Read, FileShare.Read, followLinks: true))
            Assert.Equal(VictimText, new StreamReader(followed).ReadToEnd());
    }

    [Fact]
    public void A_file_held_without_sharing_is_refused_to_a_second_open_as_would_block()
    {
        Directory.CreateDirectory(_game.DataDir);
        string path = Path.Combine(_game.DataDir, "held");
        // Stays open until the method ends, so the second open meets a live exclusive hold from
        // the same process.
        using var held = RegularFile.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var second = Assert.ThrowsAny<IOException>(() => RegularFile.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        // HResult carries the system's own would-block number, 11 on Linux and 35 on macOS, which
        // lets a caller tell a held file from other failures.
        Assert.Equal(OperatingSystem.IsLinux() ? 11 : 35, second.HResult);
    }

    /// <summary>
    /// Clears the path first, since creating a pipe, node or link fails where something already
    /// exists. File.Delete accepts a missing path and removes a link without touching its target.
    /// </summary>
    private void Put(string kind, string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        File.Delete(path);
        switch (kind)
        {
            case "fifo": Run("mkfifo", path); break;
            // The inner folder makes it non-empty, so a plain non-recursive delete cannot get it
            // out of the way.
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "link": File.CreateSymbolicLink(path, _victim); break;
            // /dev/zero's own numbers; without root, a link to it stands for the device.
            case "device":
                if (!TryRun("mknod", path, "c", "1", "5")) File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "huge":
                // SetLength reaches 3 GiB, 3,221,225,472 bytes, without writing data. That is
                // beyond the int range, and the L suffix keeps the shift itself from overflowing.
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

    /// <summary>
    /// False means the program ran and exited with a non-zero code; one that cannot be started
    /// throws instead. ArgumentList passes each argument separately, so a path with spaces stays
    /// whole.
    /// </summary>
    private static bool TryRun(params string[] args)
    {
        var start = new ProcessStartInfo(args[0]) { RedirectStandardError = true };
        foreach (var a in args.Skip(1)) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
