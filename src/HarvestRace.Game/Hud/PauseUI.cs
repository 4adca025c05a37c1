using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Hud;

/// <summary>
/// Pausing a race: the pause button, Escape and the gamepad's start button open the pause panel (resume, restart
/// the level, settings, quit to the menu, quit the game). While the panel or the settings are open during a race,
/// no game time passes. Escape on the panel, or outside a race, is the back key (the game manager's).
/// </summary>
public sealed class PauseUI : Component
{
    public InGameUI? Hud { get; set; }

    /// <summary>The full-screen pause panel.</summary>
    public SceneObject? Panel { get; set; }

    /// <summary>The HUD's pause button, shown while a race can be paused.</summary>
    public SceneObject? PauseButton { get; set; }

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
        Panel?.SwitchOff();
        Hud?.settingsPanel?.SwitchOff();
        ApplyTime();
    }

    /// <summary>
    /// Escape: pauses a race that runs and returns true. On the pause panel, or outside a race, it returns false:
    /// there Escape is the back key.
    /// </summary>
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

    public void OnQuitToMenuBtnPressed()
    {
        Tap();
        Resume();
        var manager = Manager;
        if (manager is null) return;
        // The game manager outlives the scene: a race left running would drive on in the next one.
        if (manager.GameplayStarted) manager.StopGamePlay();
        manager.LoadMenuScene();
    }

    public void OnQuitGameBtnPressed()
    {
        Tap();
        Manager?.QuitApplication();
    }

    protected override void OnFrame()
    {
        if (!Engine.Input.KeyWentDown(Key.GamepadStart)) return;
        if (IsPanelShown) Resume();
        else Pause();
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
