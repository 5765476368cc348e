using System.Reflection;
using Marksman.Engine.Core;
using Xunit.Sdk;

// Every test in the assembly fails when the game logs an error the test did not announce.
[assembly: Marksman.Tests.FailOnLoggedErrors]

namespace Marksman.Tests;

/// <summary>
/// Errors a test means to provoke. Call <see cref="Expect"/> before the code that logs: an error line
/// that contains one of the announced texts is the test's business; any other fails the test.
/// Each test keeps its own list, so tests that run side by side do not hear each other.
/// </summary>
public static class LoggedErrors
{
    private sealed class Watch
    {
        public readonly List<string> Expected = new();
        public readonly List<string> Unexpected = new();
        public bool AnyAllowed;

        public void Hear(LogLevel level, string line)
        {
            if (level != LogLevel.Error) return;
            lock (this)
            {
                if (AnyAllowed || Expected.Exists(e => line.Contains(e, StringComparison.Ordinal))) return;
                Unexpected.Add(line);
            }
        }
    }

    private static readonly AsyncLocal<Watch?> Current = new();

    private static Watch This => Current.Value ?? throw new InvalidOperationException("LoggedErrors is used outside a test");

    /// <summary>Errors containing <paramref name="containing"/> are expected in this test.</summary>
    public static void Expect(string containing)
    {
        var watch = This;
        lock (watch) watch.Expected.Add(containing);
    }

    /// <summary>This test provokes errors of many kinds (a hostile-input table); none fails it.</summary>
    public static void ExpectAny()
    {
        var watch = This;
        lock (watch) watch.AnyAllowed = true;
    }

    internal static void Begin()
    {
        var watch = new Watch();
        Current.Value = watch;
        Log.AddSink(watch.Hear);
    }

    /// <summary>The errors nobody announced, and forgets the test.</summary>
    internal static List<string> End()
    {
        var watch = This;
        Log.RemoveSink(watch.Hear);
        lock (watch)
        {
            var left = new List<string>(watch.Unexpected);
            watch.Expected.Clear();
            watch.Unexpected.Clear();
            watch.AnyAllowed = false;
            return left;
        }
    }
}

/// <summary>Tests run games side by side: each test's run is its own, whichever others run beside it.</summary>
internal static class SideBySideRuns
{
#pragma warning disable CA2255 // a test assembly's own start, before any test touches the engine
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Start() => GameRun.RunSideBySide();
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
