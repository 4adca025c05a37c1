using System.Numerics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Replays;

/// <summary>
/// Feeds a replay's frames to the engine in place of the program's input and time, and checks each stored state
/// hash after its frame (<see cref="AfterFrame"/>). The first hash that differs stops the playback.
/// </summary>
public sealed class ReplayPlayer(Replay replay) : IFrameTape
{
    private readonly ReplayFrameCodec.Decoder _frames = replay.Frames();
    private ReplayFrame _current;
    private int _nextCheck;

    public Replay Replay { get; } = replay;

    /// <summary>Frames fed so far.</summary>
    public int FramesPlayed { get; private set; }

    public bool IsDone => FramesPlayed >= Replay.FrameCount || Mismatch is not null;

    /// <summary>Why the playback stopped early: the first state hash that differs from the recording's.</summary>
    public string? Mismatch { get; private set; }

    /// <summary>The state hashes that matched so far.</summary>
    public int ChecksPassed { get; private set; }

    float IFrameTape.BeginFrame(Engine engine, float realDelta)
    {
        if (IsDone) return 0f;
        _current = _frames.Read();
        FramesPlayed++;
        engine.Input.Restore(_current.Input);
        engine.Ui.ScreenSize = _current.ScreenSize;
        engine.Debug.Enabled = _current.DeveloperOverlay;
        return _current.RealDelta;
    }

    void IFrameTape.Pointer(ref Vector2 point, ref bool down, ref bool tapped)
    {
        var input = _current.Input;
        (point, down, tapped) = (input.PointerPosition, input.PointerDown, input.PointerTapped);
    }

    /// <summary>After each frame: checks the state hash the recording stored for this frame, if it stored one.</summary>
    public void AfterFrame(Engine engine)
    {
        var checks = Replay.Checks;
        while (_nextCheck < checks.Count && checks[_nextCheck].Frame < FramesPlayed) _nextCheck++;
        if (_nextCheck >= checks.Count || checks[_nextCheck].Frame != FramesPlayed) return;
        var check = checks[_nextCheck++];
        var hash = RaceStateHash.Of(engine);
        if (hash == check.Hash)
        {
            ChecksPassed++;
            return;
        }
        var since = _nextCheck >= 2 ? checks[_nextCheck - 2].Frame : 0;
        Mismatch = string.Format(System.Globalization.CultureInfo.InvariantCulture, ReplayTexts.Differs, check.Frame, since, check.Hash, hash);
    }
}
