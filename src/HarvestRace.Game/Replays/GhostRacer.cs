using System.Numerics;
using HarvestRace.Game.Hud;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Replays;

/// <summary>
/// Races the level's best run (replays/best-levelNN.replay) as a ghost when the setting is on: from the start of play
/// the ghost follows the best run's pose track by race time. It only reads the race and moves shapes of its own, so
/// the race is the same with it or without it.
/// </summary>
public sealed class GhostRacer : Component
{
    private SceneObject? _ghost;
    private IReadOnlyList<RacePose> _track = [];
    private int _at;
    private double _start;
    private bool _racing;

    /// <summary>The ghost of the race now run, if one races.</summary>
    public SceneObject? Ghost => _ghost is { IsDestroyed: false } g ? g : null;

    protected override void OnLateFrame()
    {
        var racing = GameManager.Instance?.GameplayStarted == true;
        if (racing && !_racing) Begin();
        else if (!racing && _racing) End();
        _racing = racing;
        if (racing && Ghost is { } ghost) Place(ghost, (float)(Engine.Clock.Time - _start));
    }

    private void Begin()
    {
        End();
        if (!GhostSetting.IsShown || LevelController.CurrentLevelEngine?.playerController is not { } player) return;
        var level = LevelController.currentLevelIndex + 1;
        var path = ReplayKeeper.BestPath(Engine, level);
        if (!File.Exists(path)) return;
        try
        {
            _track = ReplayFile.Read(path).Poses;
        }
        catch (ReplayFileException e)
        {
            Engine.Log.Warning($"GhostRacer -- level {level} races without its ghost: {e.Message}");
            return;
        }
        if (_track.Count < 2) return;
        _start = Engine.Clock.Time;
        _at = 0;
        _ghost = GhostTemplate.Build(Engine, player.GetVehicleColor);
        Place(_ghost, 0f);
    }

    private void End()
    {
        Ghost?.Destroy();
        _ghost = null;
        _track = [];
    }

    /// <summary>Between the two poses around <paramref name="seconds"/>; after the best run's end the ghost has gone.</summary>
    private void Place(SceneObject ghost, float seconds)
    {
        while (_at + 2 < _track.Count && _track[_at + 1].Seconds <= seconds) _at++;
        var (a, b) = (_track[_at], _track[_at + 1]);
        if (seconds > _track[^1].Seconds)
        {
            ghost.SwitchOff();
            return;
        }
        var f = Math.Clamp((seconds - a.Seconds) / Math.Max(b.Seconds - a.Seconds, 1e-4f), 0f, 1f);
        var turn = ((b.Heading - a.Heading + 540f) % 360f) - 180f;
        ghost.Transform.Position = new Vector3(a.X + (b.X - a.X) * f, 0f, a.Z + (b.Z - a.Z) * f);
        ghost.Transform.Rotation = MathX.RotationAbout(a.Heading + turn * f, Vector3.UnitY);
    }
}
