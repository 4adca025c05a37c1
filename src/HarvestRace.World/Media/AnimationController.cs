using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;

namespace HarvestRace.World.Media;

/// <summary>Receives a clip's events, which name an operation to call.</summary>
public interface IClipEventReceiver
{
    void OnClipEvent(string operation);
}

/// <summary>A keyframe track moving one object's local position and rotation.</summary>
public sealed class ClipTrack(SceneObject target)
{
    public SceneObject Target { get; } = target;
    public List<(float Time, Vector3 Position, Quaternion Rotation)> Keys { get; } = [];

    public ClipTrack Key(float time, Vector3 position, Quaternion rotation)
    {
        Keys.Add((time, position, rotation));
        return this;
    }

    internal void Apply(float time)
    {
        if (Keys.Count == 0 || Target.IsDestroyed) return;
        if (time <= Keys[0].Time)
        {
            Set(Keys[0].Position, Keys[0].Rotation);
            return;
        }
        for (var i = 1; i < Keys.Count; i++)
        {
            if (time > Keys[i].Time) continue;
            var (t0, p0, r0) = Keys[i - 1];
            var (t1, p1, r1) = Keys[i];
            var u = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
            u = u * u * (3f - 2f * u); // smooth in and out between keys
            Set(MathX.Lerp(p0, p1, u), MathX.Slerp(r0, r1, u));
            return;
        }
        Set(Keys[^1].Position, Keys[^1].Rotation);
    }

    private void Set(Vector3 p, Quaternion r)
    {
        Target.Transform.LocalPosition = p;
        Target.Transform.LocalRotation = r;
    }
}

/// <summary>A keyframed clip with events at given times.</summary>
public sealed class AnimationClip(string name, float length)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public List<ClipTrack> Tracks { get; } = [];
    public List<(float Time, string Operation)> Events { get; } = [];
}

/// <summary>
/// Bool and int parameters addressed by identifiers made from names, an enabled flag, and keyframed clips
/// chosen by one int parameter; clip events call a named operation on the receivers of its object.
/// </summary>
public sealed class AnimationController : Component
{
    private readonly Dictionary<int, bool> _bools = [];
    private readonly Dictionary<int, int> _ints = [];
    private readonly Dictionary<int, AnimationClip> _clips = [];
    private AnimationClip? _playing;
    private float _clipTime;
    private int _playingSelector = int.MinValue;

    /// <summary>The identifier of a parameter name (a stable hash of the text).</summary>
    public static int ParameterId(string name)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var ch in name) h = (h ^ ch) * 16777619;
            return h;
        }
    }

    /// <summary>The int parameter whose value selects the clip to play; unset means no clips.</summary>
    public int? ClipSelector { get; set; }

    public void AddClip(int selectorValue, AnimationClip clip) => _clips[selectorValue] = clip;

    /// <summary>Whether a clip is chosen by <paramref name="selectorValue"/>.</summary>
    public bool HasClip(int selectorValue) => _clips.ContainsKey(selectorValue);

    public bool GetFlag(int id) => _bools.TryGetValue(id, out var v) && v;

    public void SetFlag(int id, bool value) => _bools[id] = value;

    public int GetInt(int id) => _ints.TryGetValue(id, out var v) ? v : 0;

    public void SetInt(int id, int value) => _ints[id] = value;

    protected internal override void OnFrame()
    {
        if (ClipSelector is not { } selector) return;
        var value = GetInt(selector);
        if (value != _playingSelector)
        {
            _playingSelector = value;
            _playing = _clips.GetValueOrDefault(value);
            _clipTime = 0f;
            _playing?.Tracks.ForEach(t => t.Apply(0f));
            return;
        }
        if (_playing is null) return;
        var before = _clipTime;
        _clipTime = Math.Min(_playing.Length, _clipTime + Engine.Clock.FrameTime);
        foreach (var track in _playing.Tracks) track.Apply(_clipTime);
        var clip = _playing;
        foreach (var (time, operation) in clip.Events)
        {
            if (time > before && time <= _clipTime) Raise(operation);
            if (_playing != clip || !IsActive) break;
        }
    }

    protected internal override void OnDeactivated()
    {
        // A disabled controller starts its clip from the beginning when it is enabled again.
        _playingSelector = int.MinValue;
        _playing = null;
    }

    private void Raise(string operation)
    {
        foreach (var c in Owner.Components)
            if (c is IClipEventReceiver r && c.IsActive) r.OnClipEvent(operation);
    }
}
