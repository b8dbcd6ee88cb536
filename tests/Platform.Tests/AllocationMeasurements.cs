namespace Wreckway.Platform.Tests;

/// <summary>
/// Tests that count the bytes a path allocates run alone, after the others: with other tests busy beside
/// them in the process, the runtime now and then charges a few kilobytes to the measuring thread.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurements
{
    public const string Name = "Allocation measurements";
}
