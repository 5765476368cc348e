/*
 * Checks that the log file keeps each message on one line, survives failing targets and stays
 * within its size cap. Log is static, so each test opens and closes the file itself, and Dispose
 * closes it again before deleting the test's folder.
 */
using Marksman.Engine.Core;

namespace Marksman.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each test case its own folder, so files from one cannot disturb another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marksman-log-" + Guid.NewGuid().ToString("N"));

    public LogTests()
    {
        Directory.CreateDirectory(_dir);
        Log.ToStandardError = false;
    }

    public void Dispose()
    {
        Log.CloseFile();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("plain text, «accents» and ∑ stay", "plain text, «accents» and ∑ stay")]
    [InlineData("HOME=/tmp\nERROR forged line", "HOME=/tmp\\nERROR forged line")]
    [InlineData("cr\r tab\t esc\u001b[31m del\u007f", "cr\\r tab\\t esc\\x1B[31m del\\x7F")]
    [InlineData("next line\u0085 here", "next line\\x85 here")]
    [InlineData("a pair \ud83c\udfaf stays, a backslash \\n too", "a pair \ud83c\udfaf stays, a backslash \\n too")]
    public void Control_characters_and_lone_surrogates_are_escaped_and_the_rest_kept(string message, string written)
    {
        string path = Path.Combine(_dir, "marksman.log");
        Log.OpenFile(path);
        Log.Info(message);
        Log.CloseFile();
        // A raw line break in the message would make a second line here and fail the check.
        var line = Assert.Single(File.ReadAllLines(path));
        Assert.EndsWith("INFO  " + written, line);
    }

    [Fact]
    public void Writing_never_throws_on_a_full_disk_a_missing_folder_or_a_broken_sink()
    {
        Action<LogLevel, string> broken = (_, _) => throw new InvalidOperationException("sink down");
        Log.AddSink(broken);
        try
        {
            // On Linux, /dev/full opens but refuses writes as if the disk were full; the second
            // path lies in a folder that was never created.
            foreach (var path in new[] { "/dev/full", Path.Combine(_dir, "gone", "marksman.log") })
            {
                Log.OpenFile(path);
                Log.Warning("still here \ud800");
                // The space keeps the two surrogates from forming a pair, so each is escaped
                // separately.
                Assert.Equal("lone \\uD800 \\uDC00", Log.Escape("lone \ud800 \udc00"));
                Log.CloseFile();
            }
            Log.CloseFile();
            Log.Warning("after close");
        }
        finally { Log.RemoveSink(broken); }
    }

    [Fact]
    public void The_file_is_rotated_at_its_cap_keeping_one_old_copy()
    {
        string path = Path.Combine(_dir, "marksman.log");
        string line = new('x', 1000);
        Log.OpenFile(path);
        // Writes more than twice the cap, which forces at least two rotations. With a cap of
        // 1,000,000 that would be 2,100 lines of over 1,000 bytes.
        for (int i = 0; i < 2 * Log.MaxFileBytes / 1000 + 100; i++) Log.Info(line);
        Log.CloseFile();

        Assert.True(new FileInfo(path).Length <= Log.MaxFileBytes);
        Assert.True(new FileInfo(path + ".1").Length <= Log.MaxFileBytes);
        // An exact listing proves that the second rotation replaced the old copy instead of adding
        // another.
        Assert.Equal([path, path + ".1"], Directory.GetFiles(_dir).Order().ToArray());
    }
}
