// The engine keeps one world, one clock and one preference store per process, as a game does, so
// tests that boot it must take turns. The missions are played in a process of their own, beside the
// rest of the game's tests.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
