namespace HarvestRace.World.Tests.Support;

/// <summary>
/// Tests that measure the whole process (heap growth, allocations, background writers racing the clock): the
/// other tests' work would show in their figures, so they run one at a time after the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Runs alone";
}
