// The engine keeps one world, one clock and one preference store per process, as a game does, and
// the gun hooks are the game's one window on every gun, so tests that boot it must take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
