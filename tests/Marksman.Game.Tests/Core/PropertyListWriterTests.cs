/*
 * Pins what PropertyListWriter puts on disk and what it leaves alone when it cannot write. Most
 * tests save into a temporary directory private to the test, then compare the raw text or parse it
 * again through ReadBack. The failure cases start from an existing file and require it to survive
 * unchanged. The last test formats the shipped files without saving and expects the same text
 * back, which ties the writer's layout to those files.
 */
using System.Collections;
using Marksman.Engine.Core;
using Marksman.Game.Core;

namespace Marksman.Game.Tests.Core;

public sealed class PropertyListWriterTests : IDisposable
{
    /// <summary>
    /// The directory must belong to one test alone, because some tests assert exactly which files
    /// it holds.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marksman-plist-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public PropertyListWriterTests()
    {
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Relies on PropertyListReader, so a failure here may come from either side; the exact-text
    /// test below judges the writer alone.
    /// </summary>
    private static Dictionary<string, object> ReadBack(string path)
    {
        var back = new Dictionary<string, object>();
        Assert.True(PropertyListReader.Parse(File.ReadAllText(path), back));
        return back;
    }

    [Fact]
    public void The_file_has_one_exact_form()
    {
        // The expected text lists the keys in the order they are added here. The carriage return
        // must be written as &#13;, because an XML parser turns a raw one into a line feed. Quotes
        // need no escape in element text, and the bytes 1, 2, 3 become AQID in base64.
        var dict = new Dictionary<string, object>
        {
            ["gold"] = 20,
            ["name"] = "Tom & \"Jerry\" <3\r\n",
            ["owned"] = true,
            ["none"] = new Dictionary<string, object>(),
            ["list"] = new List<object> { 1.5f, false, new List<object>() },
            ["when"] = new DateTime(2026, 3, 1, 8, 30, 0, DateTimeKind.Utc),
            ["blob"] = new byte[] { 1, 2, 3 },
        };
        string path = PathOf("form.plist");
        Assert.True(PropertyListWriter.Save(dict, path));
        Assert.Equal(
            "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n" +
            "<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">\n" +
            "<plist version=\"1.0\">\n" +
            "  <dict>\n" +
            "    <key>gold</key>\n" +
            "    <integer>20</integer>\n" +
            "    <key>name</key>\n" +
            "    <string>Tom &amp; \"Jerry\" &lt;3&#13;\n</string>\n" +
            "    <key>owned</key>\n" +
            "    <true/>\n" +
            "    <key>none</key>\n" +
            "    <dict/>\n" +
            "    <key>list</key>\n" +
            "    <array>\n" +
            "      <real>1.5</real>\n" +
            "      <false/>\n" +
            "      <array/>\n" +
            "    </array>\n" +
            "    <key>when</key>\n" +
            "    <date>2026-03-01T08:30:00Z</date>\n" +
            "    <key>blob</key>\n" +
            "    <data>AQID</data>\n" +
            "  </dict>\n" +
            "</plist>\n",
            File.ReadAllText(path));
        // 0xEF is the first byte of a UTF-8 byte order mark. ReadAllText drops such a mark, so the
        // text comparison above would not notice it.
        Assert.NotEqual(0xEF, File.ReadAllBytes(path)[0]);
    }

    [Fact]
    public void Values_read_back_with_the_same_kinds()
    {
        var dict = new Dictionary<string, object>
        {
            ["off"] = false,
            ["zero"] = 0,
            ["nothing"] = new List<object>(),
            ["text"] = "0",
            ["big"] = (long)int.MaxValue,
            ["tiny"] = (short)-3,
            ["ratio"] = 0.1f,
            ["cr"] = "a\rb",
            ["nested"] = new Dictionary<string, object> { ["deeper"] = new Dictionary<string, object> { ["x"] = "y" } },
        };
        string path = PathOf("kinds.plist");
        Assert.True(PropertyListWriter.Save(dict, path));
        var back = ReadBack(path);

        Assert.Equal(false, back["off"]);
        Assert.Equal(0, back["zero"]);
        Assert.Empty(Assert.IsType<List<object>>(back["nothing"]));
        Assert.Equal("0", back["text"]);
        // Integer width is not kept: a long and a short whose values fit in an int both come back
        // as int.
        Assert.Equal(int.MaxValue, back["big"]);
        Assert.Equal(-3, back["tiny"]);
        Assert.Equal(0.1f, back["ratio"]);
        Assert.Equal("a\rb", back["cr"]);
        Assert.Equal("y", ((Dictionary<string, object>)((Dictionary<string, object>)back["nested"])["deeper"])["x"]);
    }

    [Fact]
    public void An_empty_root_dictionary_is_an_empty_dict()
    {
        string path = PathOf("empty.plist");
        Assert.True(PropertyListWriter.Save(new Dictionary<string, object>(), path));
        Assert.EndsWith("<plist version=\"1.0\">\n  <dict/>\n</plist>\n", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Empty(ReadBack(path));
    }

    /// <summary>
    /// Factories build each value inside the test that uses it. The bell character and the lone
    /// surrogate are not allowed in XML 1.0, and the Hashtable has the integer 1 as a key one level
    /// down, so checking only the root's keys would miss it.
    /// </summary>
    public static TheoryData<string, Func<Dictionary<string, object>?>> Unwritable => new()
    {
        { "no dictionary", () => null },
        { "a null value", () => new Dictionary<string, object> { ["a"] = null! } },
        { "a control character", () => new Dictionary<string, object> { ["a"] = "bell\u0007" } },
        { "a lone surrogate", () => new Dictionary<string, object> { ["a"] = "\uD800" } },
        { "a key that is not text", () => new Dictionary<string, object> { ["a"] = new Hashtable { [1] = "one" } } },
        { "a dictionary that holds itself", SelfHolding },
    };

    private static Dictionary<string, object> SelfHolding()
    {
        var d = new Dictionary<string, object>();
        // The cycle would make a plain recursive writer descend without end; Save has to notice it
        // and return false.
        d["me"] = d;
        return d;
    }

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void Nothing_is_written_when_any_value_cannot_be(string why, Func<Dictionary<string, object>?> make)
    {
        LoggedErrors.Expect("Property list not saved");
        string path = PathOf("keep.plist");
        File.WriteAllText(path, "the old file");
        Assert.False(PropertyListWriter.Save(make(), path), why);
        Assert.Equal("the old file", File.ReadAllText(path));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error);
        // A single file in the directory shows that the failed save left neither a temporary file
        // nor a backup next to the old one.
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void The_replaced_file_goes_to_the_backup_and_no_temporary_file_stays()
    {
        string path = PathOf("state.plist");
        string backup = path + ".bak";
        Assert.True(PropertyListWriter.Save(new Dictionary<string, object> { ["n"] = 1 }, path, backup));
        // The first write has nothing to replace: its backup is the same file, so none stands alone.
        string first = File.ReadAllText(path);
        Assert.Equal(first, File.ReadAllText(backup));
        Assert.True(PropertyListWriter.Save(new Dictionary<string, object> { ["n"] = 2 }, path, backup));
        // After two saves the backup holds n = 1, the content just replaced, while the main file
        // holds n = 2. The backup is thus one save behind, except after the first, when both are
        // the same.
        Assert.Equal(first, File.ReadAllText(backup));
        Assert.Equal(2, ReadBack(path)["n"]);
        Assert.Equal(new[] { path, backup }.Order(), Directory.GetFiles(_dir).Order());
    }

    [Theory]
    [InlineData(GlobalDataHandler.DefaultStaticDataFileName)]
    [InlineData(GlobalDataHandler.DefaultGameStateFileName)]
    public void The_shipped_files_are_in_the_form_the_game_writes(string name)
    {
        string text = File.ReadAllText(GameFixture.BuiltShippedFile(name));
        var doc = new Dictionary<string, object>();
        Assert.True(PropertyListReader.Parse(text, doc));
        Assert.True(PropertyListWriter.TryFormat(doc, out var again, out _));
        // Reading and formatting again must reproduce the file character for character, including
        // key order, indentation and number spelling. A shipped file edited by hand in another
        // layout fails here even if its values are right.
        Assert.Equal(text, again);
    }
}
