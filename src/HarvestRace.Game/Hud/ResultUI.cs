using System.Globalization;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>The result panel: win (with the score) or fail, and the continue and retry buttons.</summary>
public sealed class ResultUI : Component
{
    public SceneObject? winPanel;
    public SceneObject? failPanel;
    public TextLabel? scoreText;

    /// <summary>What ended the level for the player, on the fail panel.</summary>
    public TextLabel? FailReasonText { get; set; }

    /// <summary>The win panel's button, for whoever presses it from outside (the autoplay bot, tests).</summary>
    public Button? ContinueButton { get; set; }

    /// <summary>The fail panel's button.</summary>
    public Button? RetryButton { get; set; }

    private static AudioManager? Audio => GameManager.Instance?.audioManager;

    public void SetVisibility(bool flag) => Owner.Switch(flag);

    public void SetFailReason(string? reason)
    {
        if (FailReasonText is not null) FailReasonText.Text = reason ?? "";
    }

    public void DiplayResult(bool success)
    {
        if (success)
        {
            var score = LevelController.CurrentLevelEngine?.PlayerScore ?? 0;
            if (scoreText is not null) scoreText.Text = score.ToString(CultureInfo.InvariantCulture);
            failPanel?.SwitchOff();
            winPanel?.SwitchOn();
            Audio?.PlayMusic(SoundNames.Win);
        }
        else
        {
            winPanel?.SwitchOff();
            failPanel?.SwitchOn();
            Audio?.PlayMusic(SoundNames.Lose);
        }
        SetVisibility(true);
    }

    public void OnContinueBtnPressed()
    {
        Audio?.PlaySound(SoundNames.Tap);
        SetVisibility(false);
        LevelController.LoadNextLevel();
    }

    /// <summary>The panel's way out, also the back key's: to the menu.</summary>
    public void OnMenuBtnPressed()
    {
        Audio?.PlaySound(SoundNames.Tap);
        var manager = GameManager.Instance;
        if (manager is null) return;
        SetVisibility(false);
        if (manager.GameplayStarted) manager.StopGamePlay();
        manager.LoadMenuScene();
    }

    public void OnRetryBtnPressed()
    {
        Audio?.PlaySound(SoundNames.Tap);
        SetVisibility(false);
        LevelController.RestartLevel();
    }
}
