/*
 * Checks the property-list reader and writer against Python's plistlib, so that an error they
 * share cannot hide in a round trip. For our output, a sample is saved, a Python script describes
 * the file as JSON, and AssertSame walks both trees together. For plistlib's output, a script
 * writes a document that our reader parses. The shipped files go through both readers and the
 * results are compared. PythonFact skips these tests when Python.Path is null, which is why Run
 * may rely on the path being there.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Marksman.Game.Core;

namespace Marksman.Game.Tests.Core;

/// <summary>Runs only where python3 is installed (it is on our machines and on CI).</summary>
public sealed class PythonFactAttribute : FactAttribute
{
    public PythonFactAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped with this reason instead of
        // running it.
        if (Python.Path == null) Skip = "python3 is not on this machine";
    }
}

internal static class Python
{
    /// <summary>
    /// Searched for once, when the class is first used; null means no directory on PATH holds a
    /// python3 file.
    /// </summary>
    public static readonly string? Path = Find();

    private static string? Find()
    {
        // An unset PATH becomes an empty string, which splits into one empty entry; the candidate
        // is then plain "python3", looked up in the current directory.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator))
        {
            string candidate = System.IO.Path.Combine(dir, "python3");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs a script with arguments; its standard output, or a failed assertion with its errors.</summary>
    public static string Run(string script, params string[] args)
    {
        // Path must not be null here, so call Run only from tests marked PythonFact.
        var start = new ProcessStartInfo(Path!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Each argument is passed as its own list entry, so the quotes and line breaks in a script
        // need no escaping. After -c and the script, the remaining arguments reach Python as
        // sys.argv[1] onwards.
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are drained while the process runs. If they were read only after the wait,
        // a script that filled a pipe would block on writing and the wait would run into its time
        // limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "python3 did not finish");
        // errors.Result is evaluated even on success, so this line also waits for the error stream
        // to end.
        Assert.True(process.ExitCode == 0, errors.Result);
        return output.Result;
    }
}

/// <summary>Our reader and writer against an independent one, Python's plistlib, in both directions.</summary>
[Collection(StartsPrograms.Name)]
public sealed class PlistlibInteropTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets a directory of its own, made in the
    /// constructor and removed in Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marksman-plistlib-" + Guid.NewGuid().ToString("N"));

    public PlistlibInteropTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Describes every value as [kind, value]; reals as repr text so NaN and the infinities survive JSON.
    private const string Describe = """
        import sys, json, plistlib, datetime
        def d(v):
            if isinstance(v, bool): return ["bool", v]
            if isinstance(v, int): return ["int", v]
            if isinstance(v, float): return ["real", repr(v)]
            if isinstance(v, str): return ["string", v]
            if isinstance(v, bytes): return ["data", v.hex()]
            if isinstance(v, datetime.datetime): return ["date", v.strftime("%Y-%m-%dT%H:%M:%S")]
            if isinstance(v, dict): return ["dict", {k: d(x) for k, x in v.items()}]
            if isinstance(v, list): return ["array", [d(x) for x in v]]
            return ["unknown", repr(v)]
        with open(sys.argv[1], "rb") as f:
            print(json.dumps(d(plistlib.load(f))))
        """;

    /// <summary>
    /// Values chosen for their edges: both ends of int, a long beyond int, the largest float, NaN,
    /// characters outside the basic plane, text that looks like a number, and empty containers at
    /// several depths. A new kind added here also needs a case in AssertSame, or its default branch
    /// fails the test.
    /// </summary>
    private static Dictionary<string, object> Sample() => new()
    {
        ["text"] = "Coupé, naïve ☃ 𝄞 & <tags> \"quoted\" 'single'",
        ["spaces"] = "  padded\tand\nbroken\r\nlines  ",
        ["empty"] = "",
        ["number text"] = "1500",
        ["zero"] = 0,
        ["negative"] = -42,
        ["max"] = int.MaxValue,
        ["min"] = int.MinValue,
        ["long"] = 9_000_000_000L,
        ["half"] = 0.5f,
        ["tenth"] = 0.1f,
        ["large"] = 3.4028235e38f,
        ["minus"] = -1.25e-7f,
        ["infinite"] = float.PositiveInfinity,
        ["not a number"] = float.NaN,
        ["double"] = 2.718281828459045,
        ["yes"] = true,
        ["no"] = false,
        ["when"] = new DateTime(1999, 12, 31, 23, 59, 58, DateTimeKind.Utc),
        ["bytes"] = new byte[] { 0, 1, 2, 250, 255 },
        ["nothing inside"] = new Dictionary<string, object>(),
        ["no elements"] = new List<object>(),
        ["mixed"] = new List<object> { 1, "two", 3.5f, true, new Dictionary<string, object> { ["deep"] = new List<object> { "x" } } },
        ["levelStatus"] = new List<object>
        {
            new Dictionary<string, object>(),
            new Dictionary<string, object> { ["standard"] = new Dictionary<string, object> { ["lock"] = false, ["number"] = "3" } },
        },
    };

    [PythonFact]
    public void Plistlib_reads_every_value_and_kind_we_write()
    {
        string path = Path.Combine(_dir, "ours.plist");
        var sample = Sample();
        Assert.True(PropertyListWriter.Save(sample, path));
        using var json = JsonDocument.Parse(Python.Run(Describe, path));
        AssertSame(sample, json.RootElement, "root");
    }

    /// <summary>
    /// Walks the expected value and its [kind, value] description in step, choosing the check by
    /// the runtime type of the expected value. The where argument grows on the way down, for
    /// example root/mixed[4]/deep[0], and is printed only when a type has no case.
    /// </summary>
    private static void AssertSame(object expected, JsonElement described, string where)
    {
        string kind = described[0].GetString()!;
        var value = described[1];
        switch (expected)
        {
            case string s:
                Assert.Equal(("string", s), (kind, value.GetString()));
                break;
            // Python's bool is a subclass of int, so the script tests for bool first; otherwise
            // true would be described as an int and fail here.
            case bool b:
                Assert.Equal(("bool", b), (kind, value.GetBoolean()));
                break;
            case int or long or short:
                // The three integer widths are widened to long, because the file does not record
                // which one was written.
                Assert.Equal(("int", Convert.ToInt64(expected, CultureInfo.InvariantCulture)), (kind, value.GetInt64()));
                break;
            case float f:
                Assert.Equal("real", kind);
                // Python holds a real as a double, so the text is parsed as a double and then
                // narrowed. The double 0.1 differs from 0.1f but narrows to exactly that float.
                Assert.Equal(f, (float)PythonFloat(value.GetString()!));
                break;
            case double d:
                Assert.Equal("real", kind);
                Assert.Equal(d, PythonFloat(value.GetString()!));
                break;
            case DateTime dt:
                Assert.Equal(("date", dt.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture)), (kind, value.GetString()));
                break;
            case byte[] bytes:
                Assert.Equal(("data", Convert.ToHexStringLower(bytes)), (kind, value.GetString()));
                break;
            case Dictionary<string, object> dict:
                Assert.Equal("dict", kind);
                // Both key sets are sorted, so order does not matter, and a missing or extra key
                // fails here before GetProperty looks up each one.
                Assert.Equal(dict.Keys.Order(StringComparer.Ordinal), value.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
                foreach (var (k, v) in dict) AssertSame(v, value.GetProperty(k), where + "/" + k);
                break;
            case List<object> list:
                Assert.Equal("array", kind);
                Assert.Equal(list.Count, value.GetArrayLength());
                for (int i = 0; i < list.Count; i++) AssertSame(list[i], value[i], $"{where}[{i}]");
                break;
            default:
                Assert.Fail($"{where}: no check for {expected.GetType()}");
                break;
        }
    }

    /// <summary>
    /// Python's repr spells infinity as inf, while invariant .NET parsing expects "Infinity", so
    /// the special values are mapped by hand. Finite values use the invariant culture so that the
    /// point is the decimal sign on each machine.
    /// </summary>
    private static double PythonFloat(string repr) => repr switch
    {
        "inf" => double.PositiveInfinity,
        "-inf" => double.NegativeInfinity,
        "nan" => double.NaN,
        _ => double.Parse(repr, CultureInfo.InvariantCulture),
    };

    [PythonFact]
    public void We_read_every_value_and_kind_plistlib_writes()
    {
        string path = Path.Combine(_dir, "theirs.plist");
        Python.Run("""
            import sys, plistlib, datetime
            doc = {
                "text": "Coupé, naïve ☃ 𝄞 & <tags>",
                "spaces": "  two  ",
                "empty": "",
                "int": -7,
                "max": 2147483647,
                "real": 0.1,
                "whole real": 2.0,
                "infinite": float("inf"),
                "yes": True,
                "no": False,
                "when": datetime.datetime(2024, 2, 29, 13, 45, 10),
                "bytes": bytes(range(60)),
                "empty dict": {},
                "empty list": [],
                "nested": {"list": [1, "b", {"c": [True]}]},
            }
            with open(sys.argv[1], "wb") as f:
                plistlib.dump(doc, f)
            """, path);

        var doc = new Dictionary<string, object>();
        Assert.True(PropertyListReader.Parse(File.ReadAllText(path), doc));

        Assert.Equal("Coupé, naïve ☃ 𝄞 & <tags>", doc["text"]);
        Assert.Equal("  two  ", doc["spaces"]);
        Assert.Equal("", doc["empty"]);
        Assert.Equal(-7, doc["int"]);
        Assert.Equal(int.MaxValue, doc["max"]);
        // Python wrote a double, but the reader yields a float, so the expected values of reals
        // carry the f suffix.
        Assert.Equal(0.1f, doc["real"]);
        Assert.Equal(2f, doc["whole real"]);
        Assert.Equal(float.PositiveInfinity, doc["infinite"]);
        Assert.Equal(true, doc["yes"]);
        Assert.Equal(false, doc["no"]);
        Assert.Equal(new DateTime(2024, 2, 29, 13, 45, 10, DateTimeKind.Utc), doc["when"]);
        // DateTime equality compares ticks and ignores Kind, so the line above would pass for a
        // local or unspecified time too.
        Assert.Equal(DateTimeKind.Utc, ((DateTime)doc["when"]).Kind);
        // Data stays the element's text; its letters are the base64 of the bytes, laid out over lines.
        var data = Assert.IsType<string>(doc["bytes"]);
        // Sixty bytes make 80 base64 characters, enough for plistlib to break them over lines;
        // FromBase64String skips that white space.
        Assert.Equal(Enumerable.Range(0, 60).Select(i => (byte)i), Convert.FromBase64String(data));
        Assert.Empty(Assert.IsType<Dictionary<string, object>>(doc["empty dict"]));
        Assert.Empty(Assert.IsType<List<object>>(doc["empty list"]));
        var list = (List<object>)((Dictionary<string, object>)doc["nested"])["list"];
        Assert.Equal(1, list[0]);
        Assert.Equal("b", list[1]);
        Assert.Equal(true, ((List<object>)((Dictionary<string, object>)list[2])["c"])[0]);
    }

    [PythonFact]
    public void Plistlib_reads_the_shipped_files_as_we_do()
    {
        foreach (var name in new[] { GlobalDataHandler.DefaultStaticDataFileName, GlobalDataHandler.DefaultGameStateFileName })
        {
            string path = GameFixture.BuiltShippedFile(name);
            var ours = new Dictionary<string, object>();
            Assert.True(PropertyListReader.Parse(File.ReadAllText(path), ours));
            using var json = JsonDocument.Parse(Python.Run(Describe, path));
            // Our reader's result is the expected side here, so a value the two readers understand
            // differently fails under its kind or content.
            AssertSame(ours, json.RootElement, name);
        }
    }
}
