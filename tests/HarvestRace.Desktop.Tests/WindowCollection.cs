namespace HarvestRace.Desktop.Tests;

/// <summary>
/// Tests that open a window (here or in a program they start) or change the process's environment: one display,
/// one window library and one environment per process, so they run one at a time. A window opened by another test
/// would take the pointer from one under test. The tests that write to the full device are here too: .NET opens
/// it for one process at a time. The display is held open from the first of them to the last.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayHold>
{
    public const string Name = "Window";
}
