// The engine keeps one world, one clock and one preference store per process, as a game does, so
// tests that boot it must take turns. Whole missions fought to the end, at each difficulty, are the
// longest of the game's tests and run in a process of their own, beside the others.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
