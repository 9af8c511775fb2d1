// Test classes here run side by side. What they share is safe for it: every test makes its own
// runtime, manual clock and data folder; Runtime.Current is per thread, and the platform's static
// caches (scene files, component types, method look-ups, sprites) take a lock. The one static a
// fixture keeps, Singleton.instance, is per thread for the same reason Runtime.Current is.
// The game's tests cannot do this: the game's managers are process-wide singletons.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
