// Each test's game is a run of its own (its world, clock, input, preference store, books and
// singletons), so the tests run side by side.
