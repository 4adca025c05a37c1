using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;

namespace HarvestRace.World.Media;

/// <summary>A particle effect: play, stop, is playing. The look is data here; the renderer animates it.</summary>
public sealed class ParticleEffect : Component
{
    private double _startedAt;

    public Color4 Color { get; set; } = Color4.White;
    public Color4 EndColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>Seconds one burst or cycle lasts; a looping effect repeats until stopped.</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public float Rate { get; set; } = 30f;
    public float Lifetime { get; set; } = 0.8f;
    public float Speed { get; set; } = 2f;
    public float Size { get; set; } = 0.3f;
    public float Spread { get; set; } = 0.5f;
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    public float Gravity { get; set; }

    public bool IsPlaying => _playing && IsActive && (Loop || Engine.Clock.Time - _startedAt < Duration + Lifetime);

    /// <summary>Scaled seconds since the last Play.</summary>
    public float PlayTime => (float)(Engine.Clock.Time - _startedAt);

    /// <summary>Bumped at each Play so a renderer can restart its particles.</summary>
    public int PlayCount { get; private set; }

    private bool _playing;

    public void Play()
    {
        _playing = true;
        _startedAt = Engine.Clock.Time;
        PlayCount++;
    }

    public void Stop() => _playing = false;
}
