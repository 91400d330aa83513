// The engine keeps one current runtime (time, scenes, singletons), so hosts never run side by side.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
