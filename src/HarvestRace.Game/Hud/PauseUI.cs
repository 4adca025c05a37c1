using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Shell.BugReports;
using HarvestRace.Game.Sound;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Hud;

/// <summary>
/// Pausing a race: the pause button, Escape, the pause key, the gamepad's start button and a window that loses the
/// focus open the pause panel (resume, restart the level, settings, report a problem, quit to the menu, quit the
/// game; the two quits ask first). While the panel or the settings are open during a race, no game time passes. Escape on the panel
/// resumes.
/// </summary>
public sealed class PauseUI : Component
{
    public InGameUI? Hud { get; set; }

    /// <summary>The full-screen pause panel.</summary>
    public SceneObject? Panel { get; set; }

    /// <summary>The HUD's pause button, shown while a race can be paused.</summary>
    public SceneObject? PauseButton { get; set; }

    /// <summary>Says where the bug report went.</summary>
    public BugReportNotice? Notice { get; set; }

    private bool _stoppedTime;

    // Settings opened while the race ran; settings left open from before the start do not freeze the race.
    private bool _settingsOpenedInRace;
    private bool _settingsWereShown;

    private static GameManager? Manager => GameManager.Instance;

    /// <summary>A race runs, or waits on its tutorial for the start.</summary>
    public bool CanPause => Manager?.GameplayStarted == true || Hud?.IsTutorialVisible == true;

    public bool IsPanelShown => Panel is { IsLive: true };

    /// <summary>No game time passes: the pause panel is up, or the settings were opened while the race ran.</summary>
    public bool IsPaused => IsPanelShown || (_settingsOpenedInRace && SettingsShown && CanPause);

    private bool SettingsShown => Hud?.settingsPanel is { IsLive: true };

    public void Pause()
    {
        if (!CanPause || IsPanelShown) return;
        Panel?.SwitchOn();
        Log.Info("PauseUI -- paused");
        ApplyTime();
    }

    public void Resume()
    {
        Notice?.Owner.SwitchOff();
        Panel?.SwitchOff();
        Hud?.settingsPanel?.SwitchOff();
        ApplyTime();
    }

    /// <summary>Escape in a race: pauses a race that runs and returns true; outside a race it returns false.</summary>
    public bool TakeBackKey()
    {
        if (IsPanelShown || !CanPause) return false;
        Pause();
        return true;
    }

    public void OnPauseBtnPressed()
    {
        Tap();
        Pause();
    }

    public void OnResumeBtnPressed()
    {
        Tap();
        Resume();
    }

    public void OnRestartBtnPressed()
    {
        Tap();
        Resume();
        var manager = Manager;
        // Stopping first cancels what the interrupted race still had pending (a rival's respawn).
        if (manager?.GameplayStarted == true) manager.StopGamePlay();
        Hud?.SetTutorialPanelVisibility(false);
        LevelController.RestartLevel();
    }

    public void OnSettingsBtnPressed() => Hud?.OnSettingsBtnPressed();

    /// <summary>Writes a bug report (the race stays paused) and says where it is.</summary>
    public void OnReportProblemBtnPressed()
    {
        Tap();
        var outcome = Engine.FindFirst<BugReporter>()?.Write()
            ?? new BugReportOutcome(null, "the game was started without a bug reporter");
        Notice?.Show(outcome);
    }

    public const string QuitToMenuQuestionKey = "Pause.QuitToMenuQuestion";
    public const string QuitGameQuestionKey = "Pause.QuitGameQuestion";
    public const string LostRaceDetailKey = "Pause.RaceWillBeLost";

    public void OnQuitToMenuBtnPressed()
    {
        Tap();
        Ask(QuitToMenuQuestionKey, QuitToMenu);
    }

    public void OnQuitGameBtnPressed()
    {
        Tap();
        Ask(QuitGameQuestionKey, () => Manager?.QuitApplication());
    }

    // Without a question to ask (a HUD built without one), the button does what it says.
    private void Ask(string question, Action onYes)
    {
        if (Hud?.Question is { } confirm) confirm.Ask(question, LostRaceDetailKey, onYes);
        else onYes();
    }

    private void QuitToMenu()
    {
        Resume();
        var manager = Manager;
        if (manager is null) return;
        // The game manager outlives the scene: a race left running would drive on in the next one.
        if (manager.GameplayStarted) manager.StopGamePlay();
        manager.LoadMenuScene();
    }

    private bool _windowWasFocused = true;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        // A race left behind by a window that lost the focus waits for the player, who chooses when to go on.
        var focused = input.WindowFocused;
        if (_windowWasFocused && !focused && Manager?.GameplayStarted == true) Pause();
        _windowWasFocused = focused;

        // A key being chosen for a binding is not a press of the pause key.
        if (Engine.Ui.CapturesKeys) return;
        var pauseKey = Manager?.KeyBindings?[KeyAction.Pause] ?? Key.P;
        if (!input.KeyWentDown(Key.GamepadStart) && !input.KeyWentDown(pauseKey)) return;
        if (!IsPanelShown) Pause();
        else if (Engine.Ui.TopGroup?.Owner == Panel) Resume();
    }

    protected override void OnLateFrame()
    {
        // The settings button and the race's own end change what pausing means; follow them here.
        var settingsShown = SettingsShown;
        if (!settingsShown) _settingsOpenedInRace = false;
        else if (!_settingsWereShown && Manager?.GameplayStarted == true) _settingsOpenedInRace = true;
        _settingsWereShown = settingsShown;
        ApplyTime();
        PauseButton?.Switch(CanPause && !IsPaused);
    }

    protected override void OnDeactivated()
    {
        // Leaving the scene never leaves the game's time stopped.
        if (_stoppedTime) Engine.Clock.TimeScale = 1f;
        _stoppedTime = false;
    }

    private void ApplyTime()
    {
        var stop = IsPaused;
        if (stop == _stoppedTime) return;
        _stoppedTime = stop;
        Engine.Clock.TimeScale = stop ? 0f : 1f;
    }

    private static void Tap() => Manager?.audioManager?.PlaySound(SoundNames.Tap);
}
