/*
 * Opens the preferences store on a temporary folder, often with a file prepared by hand, and
 * checks what it answers, logs and leaves on disk. Damage is handled at two levels: an entry with
 * invalid text is dropped with a warning, while a file broken in syntax or shape is renamed with a
 * ".corrupt-" suffix and the store starts empty. Closing and opening again stands for a restart.
 * Preferences is reached through static methods, so Dispose closes it before the folder is
 * deleted.
 */
using Marksman.Engine.Storage;

namespace Marksman.Engine.Tests.Storage;

/// <summary>
/// xUnit runs the tests of one collection one after another; a test here starts the mkfifo program.
/// </summary>
[Collection(StartsPrograms.Name)]
public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row gets its own folder and
    /// finds no files from another row.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marksman-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesTests()
    {
        Directory.CreateDirectory(_dir);
        Marksman.Engine.Core.Log.ToStandardError = false;
    }

    public void Dispose()
    {
        Preferences.Close();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_restart_with_their_kinds()
    {
        Preferences.Open(_dir);
        Preferences.SetInt("music", 0);
        Preferences.SetFloat("sensitivity", 1.25f);
        Preferences.SetString("lvl", "1-standard-3");
        Preferences.Close();

        Preferences.Open(_dir);
        // The default is 1, so an answer of 0 must come from the file and not from a missing
        // entry.
        Assert.Equal(0, Preferences.GetInt("music", 1));
        Assert.Equal(1.25f, Preferences.GetFloat("sensitivity"));
        Assert.Equal("1-standard-3", Preferences.GetString("lvl"));
        Assert.Equal(7, Preferences.GetInt("lvl", 7)); // another kind answers the default
        Assert.False(Preferences.HasKey("blood"));
    }

    /// <summary>
    /// The rows cover a cut-off file, NUL bytes, a root that is no object, repeated names, and
    /// values or kinds that do not fit. One bad entry of this sort is enough to set the whole file
    /// aside.
    /// </summary>
    [Theory]
    [InlineData("{\"music\": {\"kind\": \"int\", \"va")]
    [InlineData("\0\0\0\0")]
    [InlineData("[]")]
    [InlineData("{\"music\": {\"kind\": \"int\", \"value\": 1}, \"music\": {\"kind\": \"int\", \"value\": 0}}")]
    [InlineData("{\"music\": {\"kind\": \"int\", \"value\": \"loud\"}}")]
    [InlineData("{\"music\": {\"kind\": \"int\", \"value\": 1.5}}")]
    [InlineData("{\"music\": {\"kind\": \"colour\", \"value\": 1}}")]
    [InlineData("{\"music\": 1}")]
    [InlineData("{\"music\": {\"kind\": \"int\", \"value\": 1, \"value\": 2}}")]
    public void A_torn_or_foreign_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        LoggedErrors.Expect("Preferences file");
        File.WriteAllText(Path.Combine(_dir, Preferences.FileName), content);
        Preferences.Open(_dir);
        Assert.False(Preferences.HasKey("music"));
        // The damaged file is kept under another name, not deleted.
        Assert.Single(Directory.GetFiles(_dir, Preferences.FileName + ".corrupt-*"));

        // The store must still be usable after setting a file aside, and what it writes must load
        // cleanly the next time.
        Preferences.SetInt("music", 1);
        Preferences.Close();
        Preferences.Open(_dir);
        Assert.Equal(1, Preferences.GetInt("music"));
    }

    // Written byte for byte as Latin-1, so "é" stands for the single byte 0xE9, which is not UTF-8.
    [Theory]
    [InlineData("{\"GDPRShown\": {\"kind\": \"string\", \"value\": \"\\ud800\"}, \"music\": {\"kind\": \"int\", \"value\": 0}}", "GDPRShown")]
    [InlineData("{\"GDPRShown\": {\"kind\": \"string\", \"value\": \"\\udc00\"}, \"music\": {\"kind\": \"int\", \"value\": 0}}", "GDPRShown")]
    [InlineData("{\"lvl\": {\"kind\": \"string\", \"value\": \"a\\udc00\\ud800b\"}, \"music\": {\"kind\": \"int\", \"value\": 0}}", "lvl")]
    [InlineData("{\"\\ud800\": {\"kind\": \"int\", \"value\": 1}, \"music\": {\"kind\": \"int\", \"value\": 0}}", "\ud800")]
    [InlineData("{\"lvl\": {\"kind\": \"\\udfff\", \"value\": 1}, \"music\": {\"kind\": \"int\", \"value\": 0}}", "lvl")]
    [InlineData("{\"lvl\": {\"kind\": \"string\", \"value\": \"caf\u00e9\"}, \"music\": {\"kind\": \"int\", \"value\": 0}}", "lvl")]
    [InlineData("{\"caf\u00e9\": {\"kind\": \"int\", \"value\": 1}, \"music\": {\"kind\": \"int\", \"value\": 0}}", "caf\uFFFD")]
    public void An_entry_whose_text_is_not_valid_is_dropped_with_a_warning_and_the_rest_kept(string content, string dropped)
    {
        string path = Path.Combine(_dir, Preferences.FileName);
        File.WriteAllBytes(path, System.Text.Encoding.Latin1.GetBytes(content));
        var warnings = new List<string>();
        void Hear(Marksman.Engine.Core.LogLevel level, string line)
        {
            if (level == Marksman.Engine.Core.LogLevel.Warning) warnings.Add(line);
        }
        Marksman.Engine.Core.Log.AddSink(Hear);
        try { Preferences.Open(_dir); }
        finally { Marksman.Engine.Core.Log.RemoveSink(Hear); }

        Assert.Equal(0, Preferences.GetInt("music", 1));
        // For the broken "café" name the lookup uses U+FFFD, the character a lenient decoder puts
        // in, so an entry kept under a patched-up name would fail here.
        Assert.False(Preferences.HasKey(dropped));
        // Assert.Single returns the only warning, so a second one would fail the test as well.
        Assert.Contains("it is dropped", Assert.Single(warnings));
        Assert.Empty(Directory.GetFiles(_dir, Preferences.FileName + ".corrupt-*"));
        // Written again without it: the next start has nothing to say, and the file is plain UTF-8.
        Preferences.Close();
        Preferences.Open(_dir);
        Assert.Equal(0, Preferences.GetInt("music", 1));
        Assert.Equal(File.ReadAllText(path), System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(path)));
        Assert.DoesNotContain("\\ud", File.ReadAllText(path), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Text_outside_the_basic_plane_is_kept_and_bytes_that_are_not_utf8_between_entries_set_the_file_aside()
    {
        string path = Path.Combine(_dir, Preferences.FileName);
        // Here the two escapes form a proper pair: 0xD83C and 0xDFAF together make the one
        // character U+1F3AF, so the entry is valid.
        File.WriteAllText(path, "{\"lvl\": {\"kind\": \"string\", \"value\": \"\\ud83c\\udfaf\"}}");
        Preferences.Open(_dir);
        Assert.Equal("\ud83c\udfaf", Preferences.GetString("lvl"));
        Preferences.Close();

        LoggedErrors.Expect("Preferences file");
        // The bytes 0xFF and 0xFE never occur in UTF-8. They stand after the closing brace and
        // belong to no entry, so the file as a whole is set aside.
        File.WriteAllBytes(path, [.. "{\"music\": {\"kind\": \"int\", \"value\": 0}}"u8, 0xFF, 0xFE]);
        Preferences.Open(_dir);
        Assert.False(Preferences.HasKey("music"));
        Assert.Single(Directory.GetFiles(_dir, Preferences.FileName + ".corrupt-*"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("folder")]
    public void A_file_that_is_not_a_regular_file_is_set_aside_unread(string kind)
    {
        LoggedErrors.Expect("Preferences file");
        string path = Path.Combine(_dir, Preferences.FileName);
        // Opening a fifo that has no writer blocks, and /dev/zero has no end, so the store must
        // look at the kind of file before it reads.
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: File.CreateSymbolicLink(path, "/dev/zero"); break;
        }

        Preferences.Open(_dir); // a read would never end here
        Assert.False(Preferences.HasKey("music"));
        // Uses GetFileSystemEntries because the item set aside may be a folder, which GetFiles
        // would not list.
        Assert.Single(Directory.GetFileSystemEntries(_dir, Preferences.FileName + ".corrupt-*"));
        Preferences.SetInt("music", 0);
        // The path now holds an ordinary file, written by SetInt without waiting for Close.
        Assert.Contains("\"music\"", File.ReadAllText(path));
    }

    private static void MakeFifo(string path)
    {
        // mkfifo is a separate program that must be on the PATH. Its exit code is checked because,
        // without the fifo, the test would be opening a store with no file at all.
        using var mk = System.Diagnostics.Process.Start("mkfifo", path);
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }

    [Fact]
    public void An_interrupted_write_leaves_the_previous_file_whole()
    {
        Preferences.Open(_dir);
        Preferences.SetInt("audio", 1);
        string path = Path.Combine(_dir, Preferences.FileName);
        // SetInt has already put the value on disk, so this is the whole file the stray temporary
        // must not replace.
        string before = File.ReadAllText(path);
        // A crash between writing the temporary file and the rename leaves only a stray temporary.
        File.WriteAllText(Path.Combine(_dir, $".{Preferences.FileName}.999.tmp"), "{\"audio\": {\"ki");
        Preferences.Close();
        Preferences.Open(_dir);
        Assert.Equal(before, File.ReadAllText(path));
        Assert.Equal(1, Preferences.GetInt("audio"));
    }
}
