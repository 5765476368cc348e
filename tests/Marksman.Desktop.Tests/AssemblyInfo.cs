// A test that works through processes of its own (the game on a display of its own, a publish, the
// desktop launcher) shares nothing with the others and runs beside them. A test that runs the
// engine, raylib or the platform layer inside this process joins the collection below, whose tests
// take turns once the others are done: the engine keeps one world, one clock and one preference
// store per process, as a game does.

namespace Marksman.Desktop.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InThisProcess
{
    public const string Name = "In this process";
}
