using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;

namespace HarvestRace.World.Tweens;

/// <summary>
/// A change of one object's placement over scaled time. It starts at once (its end point is read now),
/// is advanced in the tweens phase, and is killed with its target; a killed tween never calls its completion.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private Action? _completed;

    private Tween(SceneObject target, float duration, Action<float> apply)
    {
        Target = target;
        Duration = duration;
        _apply = apply;
    }

    public SceneObject Target { get; }
    public float Duration { get; }
    public float Elapsed { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IsAlive { get; private set; } = true;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _completed = action;
        return this;
    }

    public void Kill() => IsAlive = false;

    /// <summary>Jumps in the parent's local space to <paramref name="end"/>, rising <paramref name="power"/> per jump.</summary>
    public static Tween JumpLocal(SceneObject target, Vector3 end, float power, int jumps, float duration)
    {
        var start = target.Transform.LocalPosition;
        return Start(target, duration, e => target.Transform.LocalPosition = JumpPoint(start, end, power, jumps, e));
    }

    /// <summary>Jumps in world space to <paramref name="end"/>, rising <paramref name="power"/> per jump.</summary>
    public static Tween JumpWorld(SceneObject target, Vector3 end, float power, int jumps, float duration)
    {
        var start = target.Transform.Position;
        return Start(target, duration, e => target.Transform.Position = JumpPoint(start, end, power, jumps, e));
    }

    public static Tween ScaleTo(SceneObject target, Vector3 end, float duration)
    {
        var start = target.Transform.LocalScale;
        // Elastic overshoot goes past 1, so this one interpolates without clamping.
        return Start(target, duration, e => target.Transform.LocalScale = start + (end - start) * e);
    }

    public static Tween RotateTo(SceneObject target, Quaternion end, float duration)
    {
        var start = target.Transform.Rotation;
        return Start(target, duration, e => target.Transform.Rotation = MathX.Slerp(start, end, e));
    }

    /// <summary>The point of a jump at eased progress <paramref name="e"/>: the straight path lifted by one arc per jump.</summary>
    public static Vector3 JumpPoint(Vector3 start, Vector3 end, float power, int jumps, float e)
    {
        jumps = Math.Max(1, jumps);
        var p = start + (end - start) * e;
        var phase = MathX.Clamp01(e) * jumps;
        var f = phase - MathF.Floor(phase);
        if (e >= 1f) f = 0f;
        return p + new Vector3(0, power * 4f * f * (1f - f), 0);
    }

    private static Tween Start(SceneObject target, float duration, Action<float> apply)
    {
        var tween = new Tween(target, Math.Max(0f, duration), apply);
        target.Engine.Tweens.Add(tween);
        return tween;
    }

    /// <summary>Tweens phase. Returns false once the tween is finished or killed.</summary>
    internal bool Update(float frameTime)
    {
        if (!IsAlive) return false;
        if (Target.IsDestroyed)
        {
            IsAlive = false;
            return false;
        }
        Elapsed += frameTime;
        var t = Duration <= 0f ? 1f : MathX.Clamp01(Elapsed / Duration);
        _apply(Easing.Apply(Ease, t));
        if (t < 1f) return true;
        IsAlive = false;
        _completed?.Invoke();
        return false;
    }
}
