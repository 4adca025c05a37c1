using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;
namespace HarvestRace.World.Media;

/// <summary>A view into the scene from its object's placement; the drawn view is the active one with the highest priority.</summary>
public sealed class CameraView : Component
{
    public int Priority { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;

    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500f;

    /// <summary>What shows where nothing is drawn, and what far things fade toward.</summary>
    public Color4 SkyColor { get; set; } = new(0.58f, 0.78f, 0.93f);
}
