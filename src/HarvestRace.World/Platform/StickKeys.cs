namespace HarvestRace.World.Platform;

/// <summary>The keys that steer the keyboard stick up, down, left and right, beside the arrows.</summary>
public readonly record struct StickKeys(Key Up, Key Down, Key Left, Key Right)
{
    public static readonly StickKeys Default = new(Key.W, Key.S, Key.A, Key.D);
}
