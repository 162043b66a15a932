namespace Slingclimb.Tests;

/// <summary>
/// Tests that measure the whole process (the soak's settled managed heap) run in this collection:
/// after the parallel tests and alone, so no other test's allocations show in their figures.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone in the process";
}
