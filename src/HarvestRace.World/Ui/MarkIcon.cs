using HarvestRace.World.Mathematics;
namespace HarvestRace.World.Ui;

/// <summary>A few plain shapes that tell things apart without colour.</summary>
public enum MarkShape
{
    Circle,
    Triangle,
    Square,
    Diamond,

    /// <summary>Five points: a star earned on the result panel and the level select.</summary>
    Star,
}

/// <summary>A filled shape in its rectangle (the largest that fits, centred), with an optional outline.</summary>
public sealed class MarkIcon : Widget
{
    public MarkShape Shape { get; set; }
    public Color4 Color { get; set; } = Color4.White;
    public Color4 OutlineColor { get; set; } = Color4.Black;

    /// <summary>Outline thickness in reference pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
}
