// The engine keeps one world, one clock and one preference store per process, as a game does, so
// tests that boot it must take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
