using HarvestRace.Game.Shell;
using HarvestRace.World.Scenes;
using HarvestRace.World.Timing;

namespace HarvestRace.Game.Level;

/// <summary>
/// Watches the race from outside, as a player would: when the result panel comes up it reports the level's
/// result. It never listens to the level events, so the level controller stays their only subscriber.
/// Kept across scene loads, so the reload after the last level does not lose it.
/// </summary>
public sealed class LevelResultWatcher : Component
{
    private bool _wasPlaying;
    private bool _wasShown;
    private long _startFrame;
    private double _startTime;

    public int Seed { get; set; }

    public int ResultCount { get; private set; }

    public LevelResult? LastResult { get; private set; }

    public event Action<LevelResult>? ResultShown;

    protected override void OnLateFrame()
    {
        var clock = Engine.Clock;
        var playing = GameManager.Instance?.GameplayStarted == true;
        if (playing && !_wasPlaying)
        {
            _startFrame = clock.FrameCount;
            _startTime = clock.Time;
        }
        _wasPlaying = playing;

        var result = LevelController.InGameHUD?.resultUI;
        var win = result?.winPanel is { IsLive: true };
        var shown = result is { Owner.IsLive: true } && (win || result.failPanel is { IsLive: true });
        if (shown && !_wasShown) Report(win, clock);
        _wasShown = shown;
    }

    private void Report(bool win, Clock clock)
    {
        var bales = LevelController.CurrentLevelEngine?.PlayerTubPiles ?? 0;
        var race = LevelController.LastRace;
        var result = new LevelResult(
            Level: LevelController.currentLevelIndex + 1,
            Win: win,
            Frames: clock.FrameCount - _startFrame,
            SimSeconds: clock.Time - _startTime,
            PlayerBales: bales,
            UnlockedLevelAfter: GameManager.Instance?.PlayerData?.unlockedLevel ?? 0,
            Seed: Seed)
        {
            TimeSeconds = race?.Seconds,
            Stars = race?.Stars ?? 0,
        };
        ResultCount++;
        LastResult = result;
        ResultShown?.Invoke(result);
    }
}
