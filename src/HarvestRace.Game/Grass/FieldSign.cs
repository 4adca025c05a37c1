using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Grass;

/// <summary>The sign at a crop field: shows the board of the colour the field grows now (fields change colour per level).</summary>
public sealed class FieldSign : Component
{
    public CustomGrassPainter? Field { get; set; }

    /// <summary>One board per colour, in colour order.</summary>
    public SceneObject?[] Boards { get; set; } = [];

    /// <summary>The colour on show; none before the field first has one.</summary>
    public VehicleColor? Shown { get; private set; }

    protected override void OnFrame()
    {
        if (Field is null || Shown == Field.targetVehicleColor) return;
        Shown = Field.targetVehicleColor;
        for (var i = 0; i < Boards.Length; i++) Boards[i]?.Switch(i == (int)Shown);
    }
}
