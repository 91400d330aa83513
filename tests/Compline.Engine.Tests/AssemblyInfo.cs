// Tests run side by side: every host has a run context of its own (log, store, settings,
// layers, singletons). Those that change what the whole process shares run alone.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]

namespace Compline.Engine.Tests;

/// <summary>Tests that change process-wide state (environment variables, the last crash report): none run beside them.</summary>
[CollectionDefinition(ProcessWide.Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide state";
}
