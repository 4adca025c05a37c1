using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>
/// The HUD root: joystick, tutorial panel, settings with the music and sound switches, and the result and
/// loading panels it owns. Its button handlers are bound to their buttons by the HUD builder.
/// </summary>
public sealed class InGameUI : Component
{
    public Joystick? variableJoystick;
    public LoadingPageUI? loadingPanel;
    public ResultUI? resultUI;
    public SceneObject? tutorialPanel;
    public SceneObject? settingsPanel;
    public SceneObject? settingsBtn;
    public SceneObject? musicCloseGO;
    public SceneObject? soundCloseGO;
    public Button? MusicButton { get; set; }
    public Button? SoundButton { get; set; }

    /// <summary>The switch for sharing anonymous play statistics.</summary>
    public Button? StatisticsButton { get; set; }

    /// <summary>The settings card that <see cref="settingsPanel"/> is the object of.</summary>
    public SettingsPanel? Settings { get; set; }

    /// <summary>The yes-or-no question over the HUD, asked before a quit or a restart.</summary>
    public ConfirmQuestion? Question { get; set; }

    /// <summary>The pause button's and pause panel's rules.</summary>
    public PauseUI? PausePanel { get; set; }

    /// <summary>The level's number and name while it begins.</summary>
    public LevelTitleUI? LevelTitle { get; set; }
    private bool resultDisplayed;

    /// <summary>The tutorial panel's button, for whoever presses it from outside (the autoplay bot, tests).</summary>
    public Button? StartButton { get; set; }

    public bool IsTutorialVisible => tutorialPanel is { IsLive: true };

    private static AudioManager? Audio => GameManager.Instance?.audioManager;

    public void Init()
    {
        resultDisplayed = false;
        resultUI?.SetVisibility(false);
        tutorialPanel?.SwitchOn();
    }

    public void ResetHUD()
    {
        resultDisplayed = false;
        resultUI?.SetVisibility(false);
        settingsPanel?.SwitchOff();
    }

    public void OnSettingsBtnPressed()
    {
        Audio?.PlaySound(SoundNames.Tap);
        if (settingsPanel is null) return;
        var wasVisible = settingsPanel.IsLive;
        settingsPanel.Switch(!wasVisible);
        if (wasVisible) return;
        var audio = Audio;
        if (audio is null) return;
        musicCloseGO?.Switch(!audio.EnableMusic);
        soundCloseGO?.Switch(!audio.EnableSFX);
        ShowSwitchStates();
    }

    /// <summary>Each switch shows its state in words, colour and the knob's side; the off markers are its Off looks.</summary>
    private void ShowSwitchStates() => Settings?.Refresh();

    public void OnStatisticsBtnPressed() => Settings?.OnStatisticsBtnPressed();

    public void OnMusicBtnPressed()
    {
        var audio = Audio;
        if (audio is null) return;
        audio.EnableMusic = !audio.EnableMusic;
        musicCloseGO?.Switch(!audio.EnableMusic);
        ShowSwitchStates();
        if (audio.EnableMusic) audio.PlayMusic(SoundNames.Bg);
        else audio.StopMusic();
        audio.PlaySound(SoundNames.Tap);
    }

    public void OnSoundBtnPressed()
    {
        var audio = Audio;
        if (audio is null) return;
        audio.EnableSFX = !audio.EnableSFX;
        soundCloseGO?.Switch(!audio.EnableSFX);
        ShowSwitchStates();
        // Heard only when effects were just switched on.
        audio.PlaySound(SoundNames.Tap);
    }

    public void SetTutorialPanelVisibility(bool flag) => tutorialPanel?.Switch(flag);

    public void OnStartBtnPressed()
    {
        tutorialPanel?.SwitchOff();
        GameManager.Instance?.BeginGamePlay();
    }

    public void DisplayResult(bool success)
    {
        if (resultDisplayed) return;
        resultDisplayed = true;
        resultUI?.DiplayResult(success);
    }

    public void LoadingProgress(float prog) => loadingPanel?.LoadingProgress(prog);

    public void loadingPanelVisibility(bool flag) => loadingPanel?.SetVisibility(flag);
}
