// Each engine keeps its own shared instances, so test classes run side by side. Four at a time:
// each test drives a whole game scene, and more threads only contend for the cores.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]

namespace TressRun.Tests;

/// <summary>Test classes that measure the process's managed memory run alone, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuresMemory
{
    public const string Name = "Measures the process's memory";
}
