// Each test's engine is a run of its own (its world, clock, input and preference store), so the
// tests run side by side.
