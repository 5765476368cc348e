using System.Reflection;
using Marksman.Engine.Core;
using Xunit.Sdk;

// Every test in the assembly fails when the game logs an error the test did not announce.
[assembly: Marksman.Tests.FailOnLoggedErrors]

namespace Marksman.Tests;

/// <summary>
/// Errors a test means to provoke. Call <see cref="Expect"/> before the code that logs: an error line
/// that contains one of the announced texts is the test's business; any other fails the test.
/// </summary>
public static class LoggedErrors
{
    private static readonly List<string> Expected = new();
    private static readonly List<string> Unexpected = new();
    private static bool _anyAllowed;

    /// <summary>Errors containing <paramref name="containing"/> are expected in this test.</summary>
    public static void Expect(string containing)
    {
        lock (Expected) Expected.Add(containing);
    }

    /// <summary>This test provokes errors of many kinds (a hostile-input table); none fails it.</summary>
    public static void ExpectAny()
    {
        lock (Expected) _anyAllowed = true;
    }

    internal static void Begin()
    {
        lock (Expected)
        {
            Expected.Clear();
            Unexpected.Clear();
            _anyAllowed = false;
        }
        Log.AddSink(Hear);
    }

    /// <summary>The errors nobody announced, and forgets the test.</summary>
    internal static List<string> End()
    {
        Log.RemoveSink(Hear);
        lock (Expected)
        {
            var left = new List<string>(Unexpected);
            Expected.Clear();
            Unexpected.Clear();
            _anyAllowed = false;
            return left;
        }
    }

    private static void Hear(LogLevel level, string line)
    {
        if (level != LogLevel.Error) return;
        lock (Expected)
        {
            if (_anyAllowed || Expected.Exists(e => line.Contains(e, StringComparison.Ordinal))) return;
            Unexpected.Add(line);
        }
    }
}

[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnLoggedErrorsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => LoggedErrors.Begin();

    public override void After(MethodInfo methodUnderTest)
    {
        var errors = LoggedErrors.End();
        if (errors.Count > 0)
            throw new XunitException($"The game logged {errors.Count} error(s) this test did not expect (LoggedErrors.Expect announces one):\n  "
                + string.Join("\n  ", errors.Take(5)));
    }
}
