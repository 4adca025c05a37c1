using HarvestRace.World.Mathematics;
namespace HarvestRace.World.Ui;

/// <summary>A filled rectangle; by default it catches presses, so nothing under it (a joystick area) gets them.</summary>
public class Panel : Widget
{
    public Panel() => BlocksPointer = true;

    public Color4 Color { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Corner roundness: 0 square, 1 fully round (a pill or a circle).</summary>
    public float Roundness { get; set; }

    public Color4 OutlineColor { get; set; } = Color4.White;

    /// <summary>Outline thickness in reference pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The colour to fill with now.</summary>
    public virtual Color4 FillColor => Color;
}
