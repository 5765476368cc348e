/*
 * Fixes the contract of PropertyListReader.Parse, which fills a dictionary supplied by the caller
 * and has three outcomes. It returns true when the document loads. It returns false and logs an
 * error when the XML is well formed but breaks the plist structure. It throws when a value does
 * not parse (PropertyListFormatException) or the text is not valid XML (XmlException). Most
 * accepted documents go through Read, which asserts success, while the failure tests call Parse
 * directly; captured log lines show which cases warn or report an error.
 */
using System.Xml;
using Marksman.Engine.Core;
using Marksman.Game.Core;
using static Marksman.Game.Tests.Core.PlistText;

namespace Marksman.Game.Tests.Core;

public sealed class PropertyListReaderTests : IDisposable
{
    /// <summary>
    /// Created with each test instance and disposed after it, so the log assertions look at lines
    /// captured during that one test.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    private static Dictionary<string, object> Read(string doc)
    {
        var target = new Dictionary<string, object>();
        Assert.True(PropertyListReader.Parse(doc, target));
        return target;
    }

    /// <summary>
    /// Each element is paired with the exact value it must become. The long string covers XML
    /// line-end rules: \r\n and a lone \r both arrive as \n, and the references &amp;#233; and
    /// &amp;#x41; become é and A. In CDATA, &amp;amp; stays as five characters. White space is kept
    /// in strings but ignored around integers, and data stays text.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "<integer>7</integer>", 7 },
        { "<integer>-2147483648</integer>", int.MinValue },
        { "<integer>+2147483647</integer>", int.MaxValue },
        { "<integer> 12 </integer>", 12 },
        { "<string>7</string>", "7" },
        { "<string>  a &amp; b  </string>", "  a & b  " },
        { "<string/>", "" },
        { "<string>Coupé – 漢 😀 &#233;&#x1F600;&#x41;\r\nx\ry</string>", "Coupé – 漢 😀 é😀A\nx\ny" },
        { "<string><![CDATA[a &amp; <b>]]></string>", "a &amp; <b>" },
        { "<real>1.5</real>", 1.5f },
        { "<real>-2.5e3</real>", -2500f },
        { "<data>abc</data>", "abc" },
        { "<true/>", true },
        { "<false/>", false },
        { "<date>2024-02-29T13:45:10Z</date>", new DateTime(2024, 2, 29, 13, 45, 10, DateTimeKind.Utc) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_element_keeps_its_own_kind(string element, object expected)
    {
        var value = Read(Doc("<key>v</key>" + element))["v"];
        // The type is checked before the value, so the string "7" and the integer 7 cannot be
        // confused.
        Assert.Equal(expected.GetType(), value.GetType());
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Containers_nest_and_arrays_keep_order_and_mixed_kinds()
    {
        var doc = Read(Doc("<key>a</key><array><integer>1</integer><string>two</string><dict><key>x</key><false/></dict><array/></array>"));
        var list = Assert.IsType<List<object>>(doc["a"]);
        Assert.Equal(1, list[0]);
        Assert.Equal("two", list[1]);
        Assert.False((bool)Assert.IsType<Dictionary<string, object>>(list[2])["x"]);
        Assert.Empty(Assert.IsType<List<object>>(list[3]));
    }

    [Fact]
    public void A_byte_order_mark_and_comments_are_accepted()
    {
        // The byte order mark is the first character of the string, ahead of the XML declaration,
        // where a strict XML parser would otherwise refuse it.
        var doc = Read("\uFEFF" + Head + "<!-- made by hand --><plist version=\"1.0\"><dict><!-- a --><key>k</key><!-- b --><integer>3</integer></dict></plist>");
        Assert.Equal(3, doc["k"]);
    }

    [Fact]
    public void Keys_are_exact_and_lookups_one_level_deep()
    {
        var doc = Read(Doc("<key>gold</key><integer>5</integer><key>a</key><dict><key>b</key><integer>1</integer></dict>"));
        // Lookup is case-sensitive, treats "a/b" as a plain key and not as a path into the nested
        // dictionary, and returns null both for a missing key and for a null dictionary.
        Assert.Null(HashTableDB.getValueForKey(doc, "Gold"));
        Assert.Equal(5, HashTableDB.getValueForKey(doc, "gold"));
        Assert.Null(HashTableDB.getValueForKey(doc, "a/b"));
        Assert.Null(HashTableDB.getValueForKey(null, "gold"));
    }

    [Fact]
    public void A_repeated_key_merges_dictionaries_key_by_key_and_replaces_anything_else()
    {
        // Traced through the second "d": keep stays 1, over goes from 1 to 2, new is added, and
        // inner is merged in its turn to hold x = 1 and y = 2. The second "n" changes an integer
        // into a string, which replaces the value and logs a warning.
        var doc = Read(Doc(
            "<key>d</key><dict><key>keep</key><integer>1</integer><key>inner</key><dict><key>x</key><integer>1</integer></dict><key>over</key><integer>1</integer></dict>" +
            "<key>n</key><integer>1</integer>" +
            "<key>d</key><dict><key>inner</key><dict><key>y</key><integer>2</integer></dict><key>over</key><integer>2</integer><key>new</key><true/></dict>" +
            "<key>n</key><string>now text</string>"));

        var d = (Dictionary<string, object>)doc["d"];
        Assert.Equal(1, d["keep"]);
        Assert.Equal(2, d["over"]);
        Assert.Equal(true, d["new"]);
        var inner = (Dictionary<string, object>)d["inner"];
        Assert.Equal(1, inner["x"]);
        Assert.Equal(2, inner["y"]);
        Assert.Equal("now text", doc["n"]);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("\"n\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_dictionary_replaced_by_a_value_of_the_same_kind_warns_nobody()
    {
        // Integer 1 gives way to integer 2. The kind is unchanged, so no warning is due, unlike
        // the change from integer to string in the test above.
        Read(Doc("<key>n</key><integer>1</integer><key>n</key><integer>2</integer>"));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Each document is well-formed XML with a structure the reader refuses. The first text is only
    /// a label, shown when the assertion fails.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "version 1.1", Head + "<plist version=\"1.1\"><dict><key>a</key><integer>1</integer></dict></plist>" },
        { "no version", Head + "<plist><dict><key>a</key><integer>1</integer></dict></plist>" },
        { "root not plist", Head + "<dict><key>a</key><integer>1</integer></dict>" },
        { "no root dict", Head + "<plist version=\"1.0\"><array/></plist>" },
        { "empty plist", Head + "<plist version=\"1.0\"/>" },
        { "value where a key belongs", Doc("<string>a</string><integer>1</integer>") },
        { "key without value", Doc("<key>a</key>") },
        { "unknown element", Doc("<key>a</key><number>1</number>") },
        { "element inside a string", Doc("<key>a</key><string>x<b/>y</string>") },
        { "text inside an array", Doc("<key>a</key><array>loose</array>") },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_document_that_breaks_the_rules_is_logged_and_reported(string why, string doc)
    {
        LoggedErrors.Expect("Property list not loaded");
        var target = new Dictionary<string, object>();
        Assert.False(PropertyListReader.Parse(doc, target), why);
        // Nothing may be stored in these cases. For the loose text inside an array, that means the
        // unfinished array is not left under "a" either.
        Assert.Empty(target);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void What_loaded_before_a_fault_stays_in_the_target()
    {
        LoggedErrors.Expect("Property list not loaded");
        var target = new Dictionary<string, object>();
        // Reading stops at the fault without rolling back: "a" was stored before the unknown
        // element, and "c" after it is never reached. A caller that needs all or nothing must
        // parse into a dictionary of its own and use it only on true.
        Assert.False(PropertyListReader.Parse(Doc("<key>a</key><integer>1</integer><key>b</key><bogus/><key>c</key><integer>3</integer>"), target));
        Assert.Equal(1, target["a"]);
        Assert.False(target.ContainsKey("c"));
    }

    /// <summary>
    /// The integer 2147483648 is one past int.MaxValue and must raise instead of wrapping. A comma
    /// is not a decimal sign, and an empty real is not read as zero.
    /// </summary>
    [Theory]
    [InlineData("<integer>seven</integer>")]
    [InlineData("<integer>2147483648</integer>")]
    [InlineData("<integer>1.5</integer>")]
    [InlineData("<real>1,5</real>")]
    [InlineData("<real></real>")]
    [InlineData("<date>yesterday</date>")]
    public void A_value_that_does_not_parse_is_raised(string element)
    {
        var e = Assert.Throws<PropertyListFormatException>(() => PropertyListReader.Parse(Doc("<key>v</key>" + element), new Dictionary<string, object>()));
        // The message must quote the key, so that the bad entry can be found in a long file.
        Assert.Contains("\"v\"", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("<key>a</key><integer>1</inte")]
    [InlineData("<key>a</key><array></dict>")]
    [InlineData("<key>a</key><integer>1</integer></dict></plist><plist/>")]
    public void Text_that_is_not_well_formed_xml_is_raised(string brokenTail)
    {
        // Built by hand because Doc would add closing tags after the tail. The three tails end
        // inside a tag, close an element that is not the open one, and add a second root after the
        // document is complete.
        string doc = Head + "<plist version=\"1.0\"><dict>" + brokenTail;
        Assert.Throws<XmlException>(() => PropertyListReader.Parse(doc, new Dictionary<string, object>()));
    }

    [Theory]
    [InlineData(new byte[] { 0xC3, 0x28 })]           // a lead byte without its follower
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 })]     // a surrogate spelt in UTF-8
    [InlineData(new byte[] { 0x01 })]                 // a control character XML does not allow
    [InlineData(new byte[] { 0x80 })]                 // a follower without its lead byte
    [InlineData(new byte[] { 0xC0, 0xAF })]           // an overlong '/'
    [InlineData(new byte[] { 0xE0, 0x80, 0xAF })]     // an overlong '/' in three bytes
    [InlineData(new byte[] { 0xF4, 0x90, 0x80, 0x80 })] // past U+10FFFF
    [InlineData(new byte[] { 0xF5, 0x80, 0x80, 0x80 })] // a lead byte UTF-8 never uses
    [InlineData(new byte[] { 0xE2, 0x82 })]           // a sequence cut short
    public void Bytes_that_are_not_xml_text_are_raised(byte[] inside)
    {
        // A .NET string cannot carry broken UTF-8, so the document is encoded first and altered as
        // bytes, then given to the Parse overload that takes bytes. The @ occurs once in the
        // document, so its index marks the string's content, and that single byte is exchanged for
        // the bad sequence.
        var doc = System.Text.Encoding.UTF8.GetBytes(Doc("<key>a</key><string>@</string>"));
        int at = Array.IndexOf(doc, (byte)'@');
        var broken = doc[..at].Concat(inside).Concat(doc[(at + 1)..]).ToArray();
        Assert.Throws<XmlException>(() => PropertyListReader.Parse(broken, new Dictionary<string, object>()));
    }

    [Theory]
    [InlineData(" 0.1 ")]
    [InlineData("16777217")]
    [InlineData("3.4028235e38")]
    [InlineData("1e-46")]
    [InlineData(".5")]
    [InlineData("5.")]
    [InlineData("+7E+2")]
    [InlineData("0.30000001192092896")]
    [InlineData("Infinity")]
    [InlineData("-0")]
    public void A_real_rounds_to_the_float_the_runtime_reads(string text)
    {
        var doc = Read(Doc($"<key>v</key><real>{text}</real>"));
        // The expected value comes from float.Parse at run time, so the reader must round just as
        // the runtime does. For example, 16777217 is 2^24 + 1, which a float cannot hold, and
        // becomes 16777216; 1e-46 lies below half the smallest float and becomes 0.
        Assert.Equal(float.Parse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture), (float)doc["v"]);
    }

    [Fact]
    public void Infinities_written_the_short_way_are_read()
    {
        var doc = Read(Doc("<key>a</key><real>inf</real><key>b</key><real>-inf</real><key>c</key><real>nan</real>"));
        Assert.Equal(float.PositiveInfinity, doc["a"]);
        Assert.Equal(float.NegativeInfinity, doc["b"]);
        // NaN is not equal to itself under ==, so it is tested with IsNaN.
        Assert.True(float.IsNaN((float)doc["c"]));
    }
}
