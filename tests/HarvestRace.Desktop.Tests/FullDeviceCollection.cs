namespace HarvestRace.Desktop.Tests;

/// <summary>
/// Tests whose programs write to /dev/full. Every writer locks the one device file, so two at once see "used by
/// another process" instead of the full disk they are about: they run one at a time.
/// </summary>
[CollectionDefinition(Name)]
public sealed class FullDeviceCollection
{
    public const string Name = "Full device";
}
