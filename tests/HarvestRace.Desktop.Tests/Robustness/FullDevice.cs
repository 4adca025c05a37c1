namespace HarvestRace.Desktop.Tests.Robustness;

/// <summary>The tests that write to /dev/full: one at a time, since a run holds the device while it writes.</summary>
[CollectionDefinition(Name)]
public sealed class FullDevice
{
    public const string Name = "The full device";
}
