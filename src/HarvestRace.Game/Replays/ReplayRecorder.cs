using System.Numerics;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Replays;

/// <summary>
/// Records every frame of a run from its start: its real time and its input as the game read it, and the state
/// hash every <see cref="Replay.CheckEvery"/> frames. It only reads, so a recorded race is the race unrecorded.
/// A replay is taken between frames (<see cref="TakeAfterFrame"/>), when the frame it ends on is whole.
/// </summary>
public sealed class ReplayRecorder : IFrameTape
{
    /// <summary>The frames one run may keep (raw, before compression); past it the run goes on unrecorded.</summary>
    public const int MaxFrameBytes = 32 << 20;

    private readonly MemoryStream _frameBytes = new();
    private readonly ReplayFrameCodec.Encoder _encoder;
    private readonly List<ReplayCheck> _checks = [];
    private readonly List<(ReplayRace Race, Action<Replay> Take)> _wanted = [];
    private readonly string _buildVersion;
    private readonly int _seed;
    private readonly ReplayBoot _boot;
    private readonly IReadOnlyList<ReplayBootFile> _files;
    private readonly List<RacePose> _poses = [];
    private bool _racing;
    private double _raceStart;
    private ReplayFrame _current;
    private bool _inFrame;
    private int _frames;

    public ReplayRecorder(string buildVersion, int seed, ReplayBoot boot, IReadOnlyList<ReplayBootFile> files)
    {
        _encoder = new ReplayFrameCodec.Encoder(_frameBytes);
        _buildVersion = buildVersion;
        _seed = seed;
        _boot = boot;
        _files = files;
    }

    /// <summary>The frames recorded so far.</summary>
    public int FrameCount => _frames;

    /// <summary>True once the run outgrew <see cref="MaxFrameBytes"/>: nothing more is recorded, and no replay is taken.</summary>
    public bool IsFull { get; private set; }

    /// <summary>Said once, when the recording stops for length.</summary>
    public event Action? BecameFull;

    float IFrameTape.BeginFrame(Engine engine, float realDelta)
    {
        EndFrame(engine);
        if (IsFull) return realDelta;
        _current = new ReplayFrame(realDelta, engine.Input.Capture(), engine.Ui.ScreenSize, engine.Debug.Enabled);
        _inFrame = true;
        return realDelta;
    }

    void IFrameTape.Pointer(ref Vector2 point, ref bool down, ref bool tapped)
    {
        if (!_inFrame) return;
        _current = _current with { Input = _current.Input with { PointerPosition = point, PointerDown = down, PointerTapped = tapped } };
    }

    /// <summary>
    /// Asks for the replay of everything up to the end of the current frame: <paramref name="take"/> gets it before the
    /// next frame begins, or at <see cref="EndFrame"/> when the run stops first.
    /// </summary>
    public void TakeAfterFrame(ReplayRace race, Action<Replay> take)
    {
        if (!IsFull) _wanted.Add((race, take));
    }

    /// <summary>
    /// The replay of everything up to now, for a run that stops: between frames the last frame is whole and ends with
    /// its hash; inside one (a quit the dispatcher ran) that frame is left out, and so is a hash of its half-made state.
    /// </summary>
    public void TakeNow(Engine engine, ReplayRace race, Action<Replay> take)
    {
        if (IsFull) return;
        if (!engine.IsInFrame)
        {
            TakeAfterFrame(race, take);
            EndFrame(engine);
            return;
        }
        take(Snapshot(race, finalHash: null));
    }

    /// <summary>Closes the frame that ran (the state is whole between frames) and hands out the replays asked for in it.</summary>
    public void EndFrame(Engine engine)
    {
        if (!_inFrame) return;
        _inFrame = false;
        _encoder.Write(_current);
        _frames++;
        if (_frames % Replay.CheckEvery == 0) _checks.Add(new ReplayCheck(_frames, RaceStateHash.Of(engine)));
        TrackPose(engine);
        if (_frameBytes.Length > MaxFrameBytes)
        {
            IsFull = true;
            _wanted.Clear();
            BecameFull?.Invoke();
            return;
        }
        if (_wanted.Count == 0) return;
        var hash = _checks.Count > 0 && _checks[^1].Frame == _frames ? _checks[^1].Hash : RaceStateHash.Of(engine);
        foreach (var (race, take) in _wanted) take(Snapshot(race, hash));
        _wanted.Clear();
    }

    /// <summary>The player's harvester during the race, every <see cref="Replay.PoseEvery"/> s of race time: a new race starts a new track.</summary>
    private void TrackPose(Engine engine)
    {
        var racing = GameManager.Instance?.GameplayStarted == true;
        if (racing && !_racing)
        {
            _poses.Clear();
            _raceStart = engine.Clock.Time;
        }
        _racing = racing;
        if (!racing || LevelController.CurrentLevelEngine?.playerController?.vehicle is not { } body) return;
        var seconds = (float)(engine.Clock.Time - _raceStart);
        if (_poses.Count > 0 && seconds < _poses[^1].Seconds + Replay.PoseEvery - 1e-4f) return;
        var t = body.Transform;
        var forward = t.Forward;
        _poses.Add(new RacePose(seconds, t.Position.X, t.Position.Z, MathF.Atan2(forward.X, forward.Z) * MathX.RadToDeg));
    }

    /// <param name="finalHash">The state after the last frame, when the state is that (between frames).</param>
    private Replay Snapshot(ReplayRace race, ulong? finalHash)
    {
        var checks = new List<ReplayCheck>(_checks);
        if (finalHash is { } hash && (checks.Count == 0 || checks[^1].Frame != _frames)) checks.Add(new ReplayCheck(_frames, hash));
        return new Replay
        {
            BuildVersion = _buildVersion,
            Seed = _seed,
            Level = race.Level,
            RaceStartFrame = Math.Clamp(race.StartFrame, 0, _frames),
            RaceSeconds = race.Seconds,
            Boot = _boot,
            Files = _files,
            FrameCount = _frames,
            FrameBytes = _frameBytes.ToArray(),
            Checks = checks,
            Poses = [.. _poses],
        };
    }
}

/// <summary>The race a replay is kept for: its level (1-based), the frame it began at, its time when won.</summary>
public readonly record struct ReplayRace(int Level, int StartFrame, double? Seconds);
