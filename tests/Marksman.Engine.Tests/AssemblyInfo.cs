// Each test's engine is a run of its own (its world, clock, input and preference store), so the
// tests run side by side.
// A test that starts a program (mkfifo, mount, python) runs alone, after the others: a program
// started holds every file this process has open, its locks included, until it has started, and
// would hold another test's save or data folder for that moment.

namespace Marksman.Engine.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StartsPrograms
{
    public const string Name = "Starts programs";
}
