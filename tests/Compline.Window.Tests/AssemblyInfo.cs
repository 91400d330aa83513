// Hosts no longer share state, so the assembly may run tests side by side; the window tests
// still share one window, in one collection ("window"), so they run one after another.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]
