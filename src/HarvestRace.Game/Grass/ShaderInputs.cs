namespace HarvestRace.Game.Grass;

/// <summary>The renderer-wide shader vectors the rules write and the renderer reads.</summary>
public static class ShaderInputs
{
    /// <summary>Where a mower is: the grass material leans its blades away from it.</summary>
    public const string PositionMoving = "_PositionMoving";
}
