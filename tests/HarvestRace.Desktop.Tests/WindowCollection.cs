namespace HarvestRace.Desktop.Tests;

/// <summary>
/// Tests that open a window (here or in a program they start) or change the process's environment: one display,
/// one window library and one environment per process, so they run one at a time.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
