namespace HarvestRace.Game.Shell;

/// <summary>What a player can bind a key to.</summary>
public enum KeyAction
{
    SteerUp,
    SteerDown,
    SteerLeft,
    SteerRight,
    Pause,
    DeveloperOverlay,
}
