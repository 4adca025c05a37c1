using System.Numerics;
using HarvestRace.Game.Shell;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Harvesters;

/// <summary>
/// An arrow that floats over the player's harvester from the moment its level begins until the player starts,
/// so "which one is mine" is answered before the race. It bobs, and turns so every side catches the light.
/// </summary>
public sealed class PlayerMarker : Component
{
    public SceneObject? Arrow { get; set; }
    public Vehicle? Vehicle { get; set; }
    public float Height { get; set; } = 5.5f;

    private bool _started;
    private float _time;

    protected override void OnActivated()
    {
        _started = false;
        _time = 0f;
    }

    protected override void OnFrame()
    {
        if (Arrow is null) return;
        // Scenery (the menu's harvester) is nobody's.
        if (GameManager.Instance?.GameplayStarted == true || Vehicle is null || !HarvesterSounds.IsRacing(Vehicle)) _started = true;
        Arrow.Switch(!_started);
        if (_started) return;
        _time += Engine.Clock.RealFrameTime;
        Arrow.Transform.LocalPosition = new Vector3(0f, Height + 0.35f * MathF.Sin(_time * 3f), 0f);
        Arrow.Transform.LocalRotation = MathX.Heading(_time * 60f);
    }
}
