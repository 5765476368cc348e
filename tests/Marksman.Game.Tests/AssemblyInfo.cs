// Each test's game is a run of its own (its world, clock, input, preference store, books and
// singletons), so the tests run side by side.
// A test that starts a program (mkfifo, mount, python) runs alone, after the others: a program
// started holds every file this process has open, its locks included, until it has started, and
// would hold another test's save or data folder for that moment.

namespace Marksman.Game.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StartsPrograms
{
    public const string Name = "Starts programs";
}
