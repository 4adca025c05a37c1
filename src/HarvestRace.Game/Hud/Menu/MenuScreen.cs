using HarvestRace.Game.Languages;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud.Menu;

/// <summary>The title screen: the next level's number, Play (or Continue), Settings, Controls and Quit, and the version.</summary>
public sealed class MenuScreen : Component, IShowsTexts
{
    public const string QuitQuestionKey = "Menu.QuitQuestion";

    public Button? PlayButton { get; set; }
    public Button? LevelsButton { get; set; }
    public Button? SettingsButton { get; set; }
    public Button? ControlsButton { get; set; }
    public Button? QuitButton { get; set; }
    public TextLabel? LevelText { get; set; }
    public TextLabel? VersionText { get; set; }

    public SettingsPanel? Settings { get; set; }
    public Button? MusicButton => Settings?.Music.Button;
    public Button? SoundButton => Settings?.Sound.Button;

    /// <summary>The picture of the keys, the mouse and the gamepad.</summary>
    public ControlsCard? Controls { get; set; }

    /// <summary>Asked before the game quits.</summary>
    public ConfirmQuestion? Confirm { get; set; }

    /// <summary>The statistics question, shown over the menu on a window's first start.</summary>
    public StatisticsQuestion? Question { get; set; }

    /// <summary>What the player must hear of since the run started (a save that could not be read), shown once.</summary>
    public MenuNotices? Notices { get; set; }

    /// <summary>How many levels the game has; the label never promises one beyond the last.</summary>
    public int LevelCount { get; set; } = 1;

    /// <summary>The levels' names in order, for the loading screen; it says only the number where one is missing.</summary>
    public IReadOnlyList<string> LevelNames { get; set; } = [];

    /// <summary>The level select, opened by the Levels button; it plays a level through <see cref="PlayLevel"/>.</summary>
    public LevelSelectUI? LevelSelect { get; set; }

    /// <summary>Shown from the press of Play until the race is built.</summary>
    public LoadingPageUI? Loading { get; set; }

    protected override void OnFirstFrame()
    {
        // Refreshing reads the save (the game manager loads it at its first use): its notices come from there.
        Refresh();
        Notices?.Show(PlayerNotices.TakeAll());
    }

    /// <summary>The level the game scene will open: the saved progress, held to the levels that exist.</summary>
    public int NextLevelNumber => Math.Clamp(GameManager.Instance?.PlayerData?.unlockedLevel ?? 1, 1, Math.Max(1, LevelCount));

    public void OnPlayBtnPressed() => StartRace(null);

    public void OnLevelsBtnPressed() => LevelSelect?.Open();

    /// <summary>Opens the race on level <paramref name="level"/> (picked on the level select); the save is left as it is.</summary>
    public void PlayLevel(int level) => StartRace(level);

    private void StartRace(int? chosen)
    {
        var manager = GameManager.Instance;
        if (manager is null) return;
        manager.audioManager?.PlaySound(SoundNames.Tap);
        // One load is enough; a second press while it runs would queue another.
        if (PlayButton is not null) PlayButton.AcceptsClicks = false;
        manager.ChosenLevel = chosen;
        Loading?.ShowFor(CaptionFor(chosen ?? NextLevelNumber));
        manager.LoadGameScene();
    }

    /// <summary>The level the race opens on, as the loading screen names it.</summary>
    public string LoadingCaption => CaptionFor(NextLevelNumber);

    private string CaptionFor(int number)
    {
        return LevelCaption.Of(number, number >= 1 && number <= LevelNames.Count ? LevelNames[number - 1] : null);
    }

    public void OnSettingsBtnPressed()
    {
        Tap();
        Settings?.Open();
    }

    public void OnControlsBtnPressed()
    {
        Tap();
        Controls?.Open();
    }

    public void OnQuitBtnPressed()
    {
        Tap();
        AskToQuit();
    }

    /// <summary>The back key on the menu itself: the same question as Quit.</summary>
    public void OnBackKey() => AskToQuit();

    private void AskToQuit()
    {
        var manager = GameManager.Instance;
        if (manager is null || !manager.TakesBackKey) return;
        if (Confirm is { } confirm) confirm.Ask(QuitQuestionKey, "", manager.QuitApplication);
        else manager.QuitApplication();
    }

    public void OnMusicBtnPressed()
    {
        var audio = GameManager.Instance?.audioManager;
        if (audio is null) return;
        audio.EnableMusic = !audio.EnableMusic;
        if (audio.EnableMusic) audio.PlayMusic(SoundNames.Bg);
        else audio.StopMusic();
        audio.PlaySound(SoundNames.Tap);
        Refresh();
    }

    public void OnSoundBtnPressed()
    {
        var audio = GameManager.Instance?.audioManager;
        if (audio is null) return;
        audio.EnableSFX = !audio.EnableSFX;
        audio.PlaySound(SoundNames.Tap);
        Refresh();
    }

    private void Refresh()
    {
        var number = NextLevelNumber;
        if (LevelText is not null) LevelText.Text = LevelCaption.Of(number);
        if (PlayButton is not null) PlayButton.Label = Texts.Get(number > 1 ? "Menu.Continue" : "Menu.Play");
        if (VersionText is not null) VersionText.Text = GameVersion.Text;
        Settings?.Refresh();
    }

    public void ShowTexts() => Refresh();

    private static void Tap() => GameManager.Instance?.audioManager?.PlaySound(SoundNames.Tap);
}
