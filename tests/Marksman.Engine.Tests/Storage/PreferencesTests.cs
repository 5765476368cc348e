/*
 * Checks that the static Preferences store keeps typed values on disk and copes with damaged
 * files. The constructor makes a new temporary folder per test, the test opens the store there,
 * and Dispose closes it before deleting the folder. A restart is played out by calling Close and
 * then Open on the same folder. Bad files are planted before Open, which has to move them aside
 * and start empty.
 */
using Marksman.Engine.Storage;

namespace Marksman.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marksman-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesTests()
    {
        Directory.CreateDirectory(_dir);
        Marksman.Engine.Core.Log.ToStandardError = false;
    }

    public void Dispose()
    {
        // Preferences is static, so a store left open here would carry over into the next test
        // while its folder is gone.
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
        Assert.Equal(0, Preferences.GetInt("music", 1));
        Assert.Equal(1.25f, Preferences.GetFloat("sensitivity"));
        Assert.Equal("1-standard-3", Preferences.GetString("lvl"));
        Assert.Equal(7, Preferences.GetInt("lvl", 7)); // another kind answers the default
        Assert.False(Preferences.HasKey("blood"));
    }

    /// <summary>
    /// The rows are, in order: cut-off JSON, NUL characters, a root that is not an object, a
    /// repeated key, a value of the wrong type, a fraction for an int, an unknown kind, an entry
    /// that is not an object and a repeated value field.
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
        Assert.Single(Directory.GetFiles(_dir, Preferences.FileName + ".corrupt-*"));

        // Writing and reopening shows that the normal file name is usable again and that the new
        // file is accepted.
        Preferences.SetInt("music", 1);
        Preferences.Close();
        Preferences.Open(_dir);
        Assert.Equal(1, Preferences.GetInt("music"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("folder")]
    public void A_file_that_is_not_a_regular_file_is_set_aside_unread(string kind)
    {
        LoggedErrors.Expect("Preferences file");
        string path = Path.Combine(_dir, Preferences.FileName);
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: File.CreateSymbolicLink(path, "/dev/zero"); break;
        }

        Preferences.Open(_dir); // a read would never end here
        Assert.False(Preferences.HasKey("music"));
        // GetFileSystemEntries is needed because GetFiles leaves out directories and would miss
        // the folder row.
        Assert.Single(Directory.GetFileSystemEntries(_dir, Preferences.FileName + ".corrupt-*"));
        Preferences.SetInt("music", 0);
        // Read without a Close first, so SetInt itself must have put a readable file back at this
        // path.
        Assert.Contains("\"music\"", File.ReadAllText(path));
    }

    private static void MakeFifo(string path)
    {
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
        string before = File.ReadAllText(path);
        // A crash between writing the temporary file and the rename leaves only a stray temporary.
        File.WriteAllText(Path.Combine(_dir, $".{Preferences.FileName}.999.tmp"), "{\"audio\": {\"ki");
        Preferences.Close();
        Preferences.Open(_dir);
        // Open must neither adopt the half-written temporary nor change the good file.
        Assert.Equal(before, File.ReadAllText(path));
        Assert.Equal(1, Preferences.GetInt("audio"));
    }
}
