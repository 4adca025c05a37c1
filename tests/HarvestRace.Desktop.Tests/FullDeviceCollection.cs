namespace HarvestRace.Desktop.Tests;

/// <summary>
/// Tests whose program writes to /dev/full: the game locks a file it writes, and every link to /dev/full is the one
/// device, so two such programs at once refuse each other ("used by another process"). They run one at a time.
/// </summary>
[CollectionDefinition(Name)]
public sealed class FullDeviceCollection
{
    public const string Name = "The full device";
}
