/*
 * Plays the game against a real data directory, closes it, changes the files by hand and starts it
 * again, then judges the result by the reloaded state and by what the directory holds. PlayAndQuit
 * lays down the known starting point for the tests that need earlier progress, and the table of
 * cases supplies the damage and the outcome expected of it. Edits to the files have to fall
 * between closing one run and the next Boot, since Boot is where they are read. Further tests
 * cover what a save leaves as backup, saving on a full disk, and saved numbers that are brought
 * into range on load.
 */
using System.Diagnostics;
using Marksman.Game.Core;

namespace Marksman.Game.Tests.Core;

/// <summary>
/// Whatever stands on disk where the saved game and its backup belong, the game starts with the most
/// recent good progress it can find and loses no file: each case says what is on disk before, what
/// the game shows (its money), and what is on disk after.
/// </summary>
[Collection(StartsPrograms.Name)]
public sealed class SavedGameRecoveryTests : IDisposable
{
    /// <summary>
    /// Tells kept progress from a fresh start only while the shipped saved game holds some other
    /// amount.
    /// </summary>
    private const int Progress = 777;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so damage done in one case
    /// cannot reach the next.
    /// </summary>
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private string Main => _game.SavedState;
    private string Backup => _game.SavedState + ".bak";

    /// <summary>
    /// Sorted because the file system promises no order, while the expected lists are compared
    /// element by element.
    /// </summary>
    private string[] Aside() => Directory.GetFileSystemEntries(_game.DataDir, "*.corrupt-*").Select(Path.GetFileName).Order().ToArray()!;

    /// <summary>
    /// Reads the amount from the shipped file itself, so changing the starting money does not break
    /// the cases that lose their progress.
    /// </summary>
    private int ShippedMoney()
    {
        var shipped = new Dictionary<string, object>();
        Assert.True(PropertyListReader.Parse(File.ReadAllText(_game.ShippedState), shipped));
        return (int)shipped["money"];
    }

    /// <summary>A game with <see cref="Progress"/> money saved twice, so the file and its backup both hold it; then the game is closed.</summary>
    private void PlayAndQuit()
    {
        // The first save puts 777 in the file and the second pushes that file into the backup.
        // With one save the backup would not hold the progress, and the cases that damage the main
        // file would have nothing to recover.
        var h = _game.Boot();
        h.setCurrentMoney(Progress);
        h.saveGameState();
        h.saveGameState();
        _game.Restart();
    }

    /// <summary>
    /// Breaks off inside a key, so the file has content but no closing tags, unlike the case with
    /// an empty file.
    /// </summary>
    private static void Garbage(string path) => File.WriteAllText(path, "<plist version=\"1.0\"><dict><key>gold");

    private static void Fifo(string path)
    {
        // mkfifo refuses a path that exists. Opening a FIFO for reading waits until a writer
        // comes, so a load that simply opened the file would hang here.
        File.Delete(path);
        using var mk = Process.Start("mkfifo", path);
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }

    private static void LinkToZero(string path)
    {
        // The link cannot be created over an existing file. Its target never reaches an end, so
        // reading it whole would never finish.
        File.Delete(path);
        File.CreateSymbolicLink(path, "/dev/zero");
    }

    /// <summary>
    /// Hands xUnit just the names; the test looks up the delegates and expected values in the table
    /// by name.
    /// </summary>
    public static TheoryData<string> Cases => new(CaseTable.Keys);

    // name → (what goes on disk, money the game shows: true for the progress, false for the shipped start, files set aside after)
    private static readonly Dictionary<string, (Action<string, string> Setup, bool KeepsProgress, string[] Aside)> CaseTable = new()
    {
        ["torn save, good backup"] = ((main, _) => Garbage(main), true, ["GameStateData.plist.corrupt-"]),
        ["empty save, good backup"] = ((main, _) => File.WriteAllText(main, ""), true, ["GameStateData.plist.corrupt-"]),
        ["save missing, good backup"] = ((main, _) => File.Delete(main), true, []),
        ["save is a FIFO"] = ((main, _) => Fifo(main), true, ["GameStateData.plist.corrupt-"]),
        ["save is a link to /dev/zero"] = ((main, _) => LinkToZero(main), true, ["GameStateData.plist.corrupt-"]),
        ["save is a folder"] = ((main, _) => { File.Delete(main); Directory.CreateDirectory(main); }, true, ["GameStateData.plist.corrupt-"]),
        ["save missing, torn backup"] = ((main, backup) => { File.Delete(main); Garbage(backup); }, false, ["GameStateData.plist.bak.corrupt-"]),
        ["both torn"] = ((main, backup) => { Garbage(main); Garbage(backup); }, false, ["GameStateData.plist.bak.corrupt-", "GameStateData.plist.corrupt-"]),
        ["save torn, backup a FIFO"] = ((main, backup) => { Garbage(main); Fifo(backup); }, false, ["GameStateData.plist.bak.corrupt-", "GameStateData.plist.corrupt-"]),
        ["half-written save of a killed run beside a good save"] = ((main, _) => Garbage(Path.Combine(Path.GetDirectoryName(main)!, ".GameStateData.plist.4242.tmp")), true, []),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_from_the_latest_good_copy_and_keeps_every_broken_one(string name)
    {
        LoggedErrors.Expect("The saved game");
        LoggedErrors.Expect("The backup");
        PlayAndQuit();
        var (setup, keepsProgress, aside) = CaseTable[name];
        // The running host is closed before the files change, and the Restart after the setup
        // makes the next Boot meet the damaged files.
        _game.Host.Dispose();
        setup(Main, Backup);
        _game.Restart();

        var h = _game.Boot();

        int expected = keepsProgress ? Progress : ShippedMoney();
        Assert.Equal(expected, h.getCurrentMoney());
        Assert.Null(h.LoadProblem);
        // Cuts off whatever follows the marker, which is 8 characters long: a name such as
        // GameStateData.plist.corrupt-17 is compared as GameStateData.plist.corrupt-.
        Assert.Equal(aside, Aside().Select(n => n[..(n.IndexOf("corrupt-", StringComparison.Ordinal) + 8)]).ToArray());
        // The pattern matches names with a leading dot, such as .GameStateData.plist.4242.tmp, so
        // the leftover of the killed run must be gone as well.
        Assert.Empty(Directory.GetFiles(_game.DataDir, ".*.tmp"));
        // What the game plays from is on disk as a regular file, and a save keeps a backup beside it.
        Assert.True(File.Exists(Main) && !Directory.Exists(Main));
        // A recovered game must also be able to save: the amount has to survive one more start,
        // and a backup must exist even in the cases that began without a good one.
        Assert.True(h.saveGameState());
        _game.Restart();
        Assert.Equal(expected, _game.Boot().getCurrentMoney());
        Assert.True(File.Exists(Backup));
    }

    [Fact]
    public void Each_save_keeps_the_file_it_replaces_as_the_backup()
    {
        PlayAndQuit();
        var h = _game.Boot();
        // Saves 1, 2 and 3 in turn, so the file ends with 3 and the backup with 2, the amount
        // saved just before.
        for (int money = 1; money <= 3; money++)
        {
            h.setCurrentMoney(money);
            Assert.True(h.saveGameState());
        }
        var backup = new Dictionary<string, object>();
        Assert.True(PropertyListReader.Parse(File.ReadAllText(Backup), backup));
        Assert.Equal(2, backup["money"]);
    }

    [FullDiskFact]
    public void A_save_on_a_full_disk_keeps_the_files_as_they_were_and_the_next_save_with_room_writes_all()
    {
        LoggedErrors.Expect("The saved game could not be written");
        // The host is closed before the small disk is mounted over its data directory, and Restart
        // then brings the game up on that disk.
        _game.Host.Dispose();
        using var disk = FullDisk.Mount(_game.DataDir);
        _game.Restart();
        var h = _game.Boot();
        h.setCurrentMoney(Progress);
        // Must leave both the file and its backup behind, because their text is read next as the
        // state that failed saves may not change.
        Assert.True(h.saveGameState());
        string saved = File.ReadAllText(Main), backup = File.ReadAllText(Backup);
        var told = new List<string>();
        // The event is static and would keep this handler after the test, so the finally block
        // takes it off again.
        GlobalDataHandler.SaveFailed += told.Add;
        try
        {
            disk.Fill();
            h.setCurrentMoney(Progress + 1);
            Assert.False(h.saveGameState());
            h.setCurrentMoney(Progress + 2);
            Assert.False(h.saveGameState());

            Assert.Equal(saved, File.ReadAllText(Main));
            Assert.Equal(backup, File.ReadAllText(Backup));
            Assert.Empty(Directory.GetFiles(_game.DataDir, ".*.tmp"));
            // Two saves failed, yet one message was raised: a repeated failure is not announced
            // again.
            Assert.Contains("No space left on device", Assert.Single(told));
            Assert.Contains("No space left on device", h.SaveProblem);

            disk.Free();
            // The save with room writes the amount now in memory, 779, and clears the problem the
            // failures had left.
            Assert.True(h.saveGameState());
            Assert.Null(h.SaveProblem);
            _game.Restart();
            Assert.Equal(Progress + 2, _game.Boot().getCurrentMoney());
        }
        finally
        {
            GlobalDataHandler.SaveFailed -= told.Add;
            // Runs before the using declaration releases the disk, so the game is closed while its
            // directory is still mounted.
            _game.Host.Dispose();
        }
    }

    [Theory]
    [InlineData("gold", "<integer>-5</integer>", 0)]
    [InlineData("money", "<integer>-2147483648</integer>", 0)]
    [InlineData("xp", "<integer>-1</integer>", 0)]
    [InlineData("energy", "<integer>-3</integer>", 0)]
    [InlineData("energy", "<integer>99</integer>", 10)]
    public void Saved_amounts_out_of_range_load_in_range_with_one_log_line(string key, string saved, int loaded)
    {
        PlayAndQuit();
        // Swaps the first integer element after the key, tags included, and leaves the rest of the
        // text alone. This relies on the key being followed directly by its own integer value.
        string text = File.ReadAllText(Main);
        int at = text.IndexOf($"<key>{key}</key>", StringComparison.Ordinal);
        int valueStart = text.IndexOf("<integer>", at, StringComparison.Ordinal);
        int valueEnd = text.IndexOf("</integer>", valueStart, StringComparison.Ordinal) + "</integer>".Length;
        File.WriteAllText(Main, text[..valueStart] + saved + text[valueEnd..]);

        var h = _game.Boot();

        Assert.Equal(loaded, h.gameStateTable[key]);
        Assert.Single(_game.Logs.Warnings, w => w.StartsWith($"1988: saved {key} ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("999", "count")]
    [InlineData("0", "1")]
    [InlineData("-4", "1")]
    public void A_mission_number_that_does_not_exist_loads_as_the_nearest_that_does(string saved, string loaded)
    {
        // Edits the live state and saves it, so the bad number reaches the disk through the game's
        // own writer. The word "count" in the data stands for the number of missions, which is
        // known only once the game runs.
        var first = _game.Boot();
        int count = first.getTotalNumberOfPlistLevels("standard", 1);
        var regions = (List<object>)first.gameStateTable["levelStatus"];
        // The list index is the region number, matching the 1 passed to getMissionTypeNumber
        // below; the mission number itself is kept as text.
        var standard = (Dictionary<string, object>)((Dictionary<string, object>)regions[1])["standard"];
        standard["number"] = saved;
        first.saveGameState();
        _game.Restart();

        var h = _game.Boot();

        Assert.Equal(loaded == "count" ? count : int.Parse(loaded, System.Globalization.CultureInfo.InvariantCulture), h.getMissionTypeNumber(1, "standard"));
        Assert.Single(_game.Logs.Warnings, w => w.StartsWith("1988: saved mission number", StringComparison.Ordinal));
    }
}
