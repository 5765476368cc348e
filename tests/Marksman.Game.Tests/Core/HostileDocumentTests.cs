/*
 * Gives the property list reader documents built to hang it, exhaust it or leak a file, first
 * directly and then as the saved game on disk. HostileDocumentTests owns the documents, and its
 * keys supply the rows for both classes. The first class checks that the reader refuses or ignores
 * the danger within a time limit and reveals nothing. The second boots the game on the same texts
 * and checks that the bad file is renamed aside untouched, while the backup or the shipped game
 * takes its place.
 */
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using Marksman.Game.Core;
using static Marksman.Game.Tests.Core.PlistText;

namespace Marksman.Game.Tests.Core;

/// <summary>Documents made to hurt: none may hang the game, crash it, or hand it another file's content.</summary>
public sealed partial class HostileDocumentTests : IDisposable
{
    /// <summary>
    /// Written to a file that the entity documents point at. Finding this text in a loaded value or
    /// a log line means that an external reference was followed.
    /// </summary>
    private const string Secret = "the-combination-is-4-8-15-16";
    /// <summary>
    /// A fresh GUID keeps instances apart, which matters because the row lists and the saved-game
    /// tests also construct this class.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marksman-hostile-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public HostileDocumentTests()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SecretPath, Secret);
    }

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string SecretPath => Path.Combine(_dir, "secret.txt");

    /// <summary>
    /// For "&lt;b&gt;" at depth 2 this yields
    /// "&lt;b&gt;&lt;b&gt;&lt;true/&gt;&lt;/b&gt;&lt;/b&gt;". The closing tags go in after the
    /// openings, 3 times 2 characters, and the 7 characters of "&lt;true/&gt;", so at position 13,
    /// the end of the text so far.
    /// </summary>
    private static string Nested(string open, string close, int depth) =>
        new StringBuilder().Insert(0, open, depth).Append("<true/>").Insert(open.Length * depth + 7, close, depth).ToString();

    private static string BillionLaughs()
    {
        var dtd = new StringBuilder("<!DOCTYPE plist [\n<!ENTITY lol0 \"lol\">\n");
        // Each entity is ten references to the one before, so lol10 stands for ten to the tenth
        // copies of "lol", or 30 billion characters, out of a tiny document. A reader that expands
        // it runs out of memory or time.
        for (int i = 1; i <= 10; i++) dtd.Append($"<!ENTITY lol{i} \"{string.Concat(Enumerable.Repeat($"&lol{i - 1};", 10))}\">\n");
        dtd.Append("]>\n");
        return "<?xml version=\"1.0\"?>\n" + dtd + "<plist version=\"1.0\"><dict><key>a</key><string>&lol10;</string></dict></plist>";
    }

    /// <summary>Each document, and whether the reader may load it at all (the rest must fail, logged or raised).</summary>
    public Dictionary<string, string> Documents() => new()
    {
        ["external entity naming a local file"] =
            $"<?xml version=\"1.0\"?><!DOCTYPE plist [<!ENTITY xxe SYSTEM \"file://{SecretPath}\">]><plist version=\"1.0\"><dict><key>a</key><string>&xxe;</string></dict></plist>",
        ["external entity in an attribute"] =
            $"<?xml version=\"1.0\"?><!DOCTYPE plist [<!ENTITY xxe SYSTEM \"{SecretPath}\">]><plist version=\"&xxe;\"><dict/></plist>",
        ["parameter entity naming a local file"] =
            $"<?xml version=\"1.0\"?><!DOCTYPE plist [<!ENTITY % p SYSTEM \"file://{SecretPath}\"> %p;]><plist version=\"1.0\"><dict><key>a</key><string>x</string></dict></plist>",
        ["document type read from a local file"] =
            $"<?xml version=\"1.0\"?><!DOCTYPE plist SYSTEM \"file://{SecretPath}\"><plist version=\"1.0\"><dict><key>a</key><string>x</string></dict></plist>",
        ["billion laughs"] = BillionLaughs(),
        ["nesting 10,000 deep in arrays"] = Doc("<key>a</key>" + Nested("<array>", "</array>", 10_000)),
        ["nesting 10,000 deep in dictionaries"] = Doc("<key>a</key>" + Nested("<dict><key>k</key>", "</dict>", 10_000)),
        ["markup 10,000 deep inside a value"] = Doc("<key>a</key><string>" + Nested("<b>", "</b>", 10_000) + "</string>"),
        ["truncated"] = Doc("<key>gold</key><integer>20</integer><key>levelStatus</key><array><dict>")[..^40],
        ["wrong version"] = Head + "<plist version=\"2.0\"><dict><key>gold</key><integer>20</integer></dict></plist>",
        ["a number that does not parse"] = Doc("<key>gold</key><integer>20 coins</integer>"),
        ["a number too large"] = Doc("<key>gold</key><integer>99999999999999999999</integer>"),
        ["a real that does not parse"] = Doc("<key>rate</key><real>0x1p3</real>"),
        ["a lone surrogate"] = Doc("<key>a</key><string>\ud800</string>"),
    };

    /// <summary>
    /// Only names become rows. Each test then builds its own texts, because they contain the path
    /// of that instance's secret file.
    /// </summary>
    public static TheoryData<string> Names => new(new HostileDocumentTests().Documents().Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public async Task The_reader_fails_safely_and_reads_no_other_file(string name)
    {
        LoggedErrors.Expect("Property list");
        string doc = Documents()[name];
        var target = new Dictionary<string, object>();
        // Starts as null and not false, so a reading that never reached a result cannot be
        // mistaken for a refusal.
        bool? loaded = null;
        // Runs on another thread so that the wait can be timed. Returning false and throwing
        // either of the two caught exceptions both count as a refusal; any other exception passes
        // through the await and fails the test.
        var reading = Task.Run(() =>
        {
            try { loaded = PropertyListReader.Parse(doc, target); }
            catch (Exception e) when (e is XmlException or PropertyListFormatException) { loaded = false; }
        });
        await reading.WaitAsync(TimeSpan.FromSeconds(30)); // a hang fails the test here, a crash rethrows

        // Checked even after a refusal, since the reader may have put values in the target before
        // it gave up.
        Assert.DoesNotContain(Secret, Flatten(target));
        Assert.DoesNotContain(_log.Lines, l => l.Line.Contains(Secret, StringComparison.Ordinal));
        // These two documents hold only the plain value "x" once their declarations are skipped,
        // so they must load. The others must be refused.
        bool harmlessOnceTheDocumentTypeIsIgnored = name.StartsWith("parameter", StringComparison.Ordinal) || name.StartsWith("document type", StringComparison.Ordinal);
        Assert.Equal(harmlessOnceTheDocumentTypeIsIgnored, loaded);
    }

    /// <summary>
    /// The helper gets one level less than the depth because the root dictionary counts: 64 is the
    /// root plus 63 arrays, 65 the root plus 64. Removing "&lt;true/&gt;" leaves the innermost
    /// array empty.
    /// </summary>
    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    public void Sixty_four_levels_of_containers_are_the_limit(int depth, bool loads)
    {
        LoggedErrors.Expect("Property list not loaded");
        // The root dictionary is the first level.
        string doc = Doc("<key>a</key>" + Nested("<array>", "</array>", depth - 1).Replace("<true/>", "", StringComparison.Ordinal));
        Assert.Equal(loads, PropertyListReader.Parse(doc, new Dictionary<string, object>()));
        // Works both ways: the error must appear at 65 and must not appear at 64, so a refusal for
        // some other reason does not pass.
        Assert.Equal(!loads, _log.Errors.Any(e => e.Contains("nested deeper than 64", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_document_over_sixteen_mebibytes_is_refused_unread()
    {
        LoggedErrors.Expect("Property list refused");
        // The filler alone is as long as the limit, so the tags around it push the document over.
        string filler = new('x', PropertyListReader.MaxDocumentSize);
        Assert.False(PropertyListReader.Parse(Doc("<key>a</key><string>" + filler + "</string>"), new Dictionary<string, object>()));
        Assert.Contains(_log.Errors, e => e.Contains("more than the 16777216", StringComparison.Ordinal));

        string big = Path.Combine(_dir, "big.plist");
        // Extends the file to 104,857,600 bytes without writing content. The size must be quoted
        // in the problem text, and null returned in place of a document.
        using (var f = File.Create(big)) f.SetLength(100L * 1024 * 1024);
        Assert.Null(PropertyListReader.ReadFile(big, out string problem));
        Assert.Contains("104857600 bytes", problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Turns nested containers into one string, such as "a=x|b=y", so that a single substring
    /// search finds the secret at any depth, in keys as well as values.
    /// </summary>
    private static string Flatten(object value) => value switch
    {
        Dictionary<string, object> d => string.Join("|", d.Select(p => p.Key + "=" + Flatten(p.Value))),
        List<object> l => string.Join("|", l.Select(Flatten)),
        _ => value.ToString() ?? "",
    };
}

/// <summary>The same documents as the saved game on disk: the game starts anyway, from the backup or the shipped file.</summary>
public sealed partial class HostileSavedGameTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    // A lone surrogate has no bytes on disk: that one is the reader's alone.
    public static TheoryData<string> Names => new(new HostileDocumentTests().Documents().Keys.Where(k => k != "a lone surrogate"));

    /// <summary>
    /// Both bodies are well-formed property lists, so the reader accepts them and it is the check
    /// of the game's own keys and types that must turn them down.
    /// </summary>
    public static TheoryData<string, string> Shapes => new()
    {
        { "no gold", "<key>money</key><integer>1</integer>" },
        { "gold as text", "<key>gold</key><string>20</string>" },
    };

    /// <summary>
    /// Writes over the file directly and not through the game's save, so the backup keeps what the
    /// last real save left there.
    /// </summary>
    private void WriteSavedGame(string text) => File.WriteAllText(_game.SavedState, text);

    /// <summary>
    /// Anchored at both ends, so a backup set aside, with ".bak" in its name, does not match.
    /// </summary>
    [GeneratedRegex(@"^GameStateData\.plist\.corrupt-\d{14}$")]
    private static partial Regex AsideName();

    /// <summary>
    /// Returns bare names of both saves and backups that were set aside, so the counts in the tests
    /// cover the two together.
    /// </summary>
    private string[] Aside() => Directory.GetFiles(_game.DataDir).Select(Path.GetFileName).Where(n => n!.Contains("corrupt", StringComparison.Ordinal)).ToArray()!;

    [Theory]
    [MemberData(nameof(Names))]
    public void A_hostile_saved_game_is_kept_aside_and_the_shipped_one_starts_the_game(string name)
    {
        LoggedErrors.Expect("The saved game");
        LoggedErrors.Expect("Property list");
        // Stays alive until the test ends, because the secret file that some texts refer to must
        // exist while the game boots; otherwise a followed reference would fail for want of a
        // file.
        using var docs = new HostileDocumentTests();
        string text = docs.Documents()[name];
        WriteSavedGame(text);

        var h = _game.Boot();

        Assert.Null(SavedGameFile.FindStateProblem(h.gameStateTable));
        Assert.Equal(5000, h.getCurrentMoney());
        // The file on disk must be byte for byte the shipped one, while the set-aside copy keeps
        // the hostile text for a later look.
        Assert.Equal(File.ReadAllBytes(_game.ShippedState), File.ReadAllBytes(_game.SavedState));
        var aside = Assert.Single(Aside());
        Assert.Matches(AsideName(), aside);
        Assert.Equal(text, File.ReadAllText(Path.Combine(_game.DataDir, aside)));
        Assert.Contains(_game.Logs.Errors, e => e.StartsWith("The saved game " + _game.SavedState + " cannot be used", StringComparison.Ordinal));
    }

    [Fact]
    public void A_saved_game_of_a_hundred_megabytes_is_kept_aside_unread()
    {
        LoggedErrors.Expect("The saved game");
        LoggedErrors.Expect("Property list");
        // The unchanged length after the boot shows that the file was moved whole, not truncated
        // or rewritten.
        using (var f = File.Create(_game.SavedState)) f.SetLength(100L * 1024 * 1024);
        var h = _game.Boot();
        Assert.Equal(20, h.getCurrentGold());
        Assert.Equal(100L * 1024 * 1024, new FileInfo(Path.Combine(_game.DataDir, Assert.Single(Aside()))).Length);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_saved_game_short_of_a_key_or_of_the_wrong_kind_goes_back_to_the_last_good_backup(string why, string body)
    {
        LoggedErrors.Expect("The saved game");
        LoggedErrors.Expect("The backup");
        LoggedErrors.Expect("Property list");
        var first = _game.Boot();
        first.setCurrentMoney(777);
        first.saveGameState();  // the file now holds 777
        first.saveGameState();  // and so does its backup
        // The run that saved 777 ends first, so the damage is done between two runs, as the next
        // start would find it.
        _game.Restart();
        WriteSavedGame(PlistText.Doc(body));

        var h = _game.Boot();

        // 777 and not 5000 shows that the backup was used, not the shipped game. Only the save is
        // set aside, since the backup passed its check.
        Assert.Equal(777, h.getCurrentMoney());
        Assert.Null(SavedGameFile.FindStateProblem(h.gameStateTable));
        Assert.Single(Aside());
        Assert.Equal(777, h.getCurrentMoney());
        Assert.True(File.Exists(_game.SavedState), why);
        Assert.Contains(_game.Logs.Lines, l => l.Line.StartsWith("1988: the saved game was broken; restored from the backup", StringComparison.Ordinal));

        // The restored game is on disk, so it survives the next start too.
        _game.Restart();
        Assert.Equal(777, _game.Boot().getCurrentMoney());
    }

    [Fact]
    public void A_broken_backup_is_kept_aside_as_well_and_the_shipped_game_starts()
    {
        LoggedErrors.Expect("The saved game");
        LoggedErrors.Expect("The backup");
        LoggedErrors.Expect("Property list");
        WriteSavedGame("not a property list at all");
        // This backup parses but has nothing except gold, so it fails the state check. With both
        // sources unusable, two files are set aside and the shipped 5000 appears.
        File.WriteAllText(_game.SavedState + ".bak", PlistText.Doc("<key>gold</key><integer>1</integer>"));
        var h = _game.Boot();
        Assert.Equal(5000, h.getCurrentMoney());
        Assert.Equal(2, Aside().Length);
        Assert.Contains(Aside(), n => n.StartsWith("GameStateData.plist.bak.corrupt-", StringComparison.Ordinal));
        // The fresh start's backup is the shipped game, written with it.
        Assert.Equal(File.ReadAllText(_game.SavedState), File.ReadAllText(_game.SavedState + ".bak"));
    }

    [Fact]
    public void Two_bad_starts_in_one_second_keep_both_files()
    {
        LoggedErrors.Expect("The saved game");
        LoggedErrors.Expect("Property list");
        WriteSavedGame("first bad file");
        _game.Boot();
        _game.Restart();
        // Set on the restarted host before Boot, since the time goes into the set-aside name. A
        // second name equal to the first must not overwrite the earlier file.
        _game.Host.WallClock.Set(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        WriteSavedGame("second bad file");
        _game.Boot();
        // Sorted by content because a directory listing has no guaranteed order; finding both
        // texts proves that neither file was lost.
        var contents = Aside().Select(n => File.ReadAllText(Path.Combine(_game.DataDir, n))).Order().ToArray();
        Assert.Equal(["first bad file", "second bad file"], contents);
    }
}
