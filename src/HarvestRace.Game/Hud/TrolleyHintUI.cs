using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Hud;

/// <summary>
/// The one-line hint the first time in a run that the player's trolley carries bales. It goes when the bales
/// leave the trolley or after a few seconds, and lets every press through.
/// </summary>
public sealed class TrolleyHintUI : Component
{
    public const string TextKey = "Hud.TrolleyHint";
    public const float Seconds = 6f;

    public SceneObject? Banner { get; set; }

    private float _left;

    public bool IsShown => Banner is { IsLive: true };

    protected override void OnFrame()
    {
        var manager = GameManager.Instance;
        var player = LevelController.CurrentLevelEngine?.playerController;
        if (manager is null || !IsAlive(player) || !IsAlive(player!.trolley)) return;
        var carried = player.Scored;
        if (!manager.TrolleyHintGiven && carried > 0 && manager.GameplayStarted)
        {
            manager.TrolleyHintGiven = true;
            _left = Seconds;
            Banner?.SwitchOn();
            return;
        }
        if (!IsShown) return;
        _left -= Engine.Clock.FrameTime;
        if (_left <= 0f || carried == 0 || !manager.GameplayStarted) Banner?.SwitchOff();
    }
}
