using System.Numerics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Camera;

/// <summary>
/// Shakes the view it sits on for a moment (a crash): a jitter of its local position that dies away. It sits
/// on the lens under a camera rig, so the rig's own following is never disturbed, and it draws nothing from
/// the game's random stream, so a seeded race plays the same with or without it. Paused time holds it still.
/// </summary>
public sealed class CameraShake : Component
{
    private float _left;
    private float _length;
    private float _strength;
    private float _time;

    public bool IsShaking => _left > 0f;

    /// <summary>Shakes for <paramref name="seconds"/>, at most <paramref name="strength"/> world units off.</summary>
    public void Shake(float seconds, float strength)
    {
        _length = _left = MathF.Max(0.01f, seconds);
        _strength = strength;
    }

    protected override void OnLateFrame()
    {
        if (_left <= 0f) return;
        var dt = Engine.Clock.FrameTime;
        _left -= dt;
        _time += dt;
        if (_left <= 0f)
        {
            Transform.LocalPosition = Vector3.Zero;
            return;
        }
        var fade = _left / _length;
        var amount = _strength * fade * fade;
        // Three unrelated wobbles read as a jolt, not a sway.
        Transform.LocalPosition = amount * new Vector3(
            MathF.Sin(_time * 71f) * 0.7f + MathF.Sin(_time * 113f) * 0.3f,
            MathF.Sin(_time * 89f + 1.3f) * 0.6f,
            MathF.Sin(_time * 97f + 2.1f) * 0.4f);
    }

    protected override void OnDeactivated()
    {
        _left = 0f;
        Transform.LocalPosition = Vector3.Zero;
    }
}
