using System.Globalization;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud.Menu;

/// <summary>The title screen: the next level's number, a play button and the music and sound switches.</summary>
public sealed class MenuScreen : Component
{
    public Button? PlayButton { get; set; }
    public Button? MusicButton { get; set; }
    public Button? SoundButton { get; set; }
    public TextLabel? LevelText { get; set; }

    /// <summary>The statistics question, shown over the menu on a window's first start.</summary>
    public StatisticsQuestion? Question { get; set; }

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
        PlayButton?.AddClickHandler(OnPlayBtnPressed);
        MusicButton?.AddClickHandler(OnMusicBtnPressed);
        SoundButton?.AddClickHandler(OnSoundBtnPressed);
        if (LevelSelect is not null) LevelSelect.Play = PlayLevel;
        Refresh();
    }

    /// <summary>The level the game scene will open: the saved progress, held to the levels that exist.</summary>
    public int NextLevelNumber => Math.Clamp(GameManager.Instance?.PlayerData?.unlockedLevel ?? 1, 1, Math.Max(1, LevelCount));

    public void OnPlayBtnPressed() => StartRace(null);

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
        var label = "Level " + number.ToString(CultureInfo.InvariantCulture);
        return number >= 1 && number <= LevelNames.Count && !string.IsNullOrWhiteSpace(LevelNames[number - 1]) ? label + ": " + LevelNames[number - 1] : label;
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
        var audio = GameManager.Instance?.audioManager;
        if (LevelText is not null) LevelText.Text = "Level " + NextLevelNumber.ToString(CultureInfo.InvariantCulture);
        if (MusicButton is not null) MusicButton.Label = audio?.EnableMusic == false ? "Music: Off" : "Music: On";
        if (SoundButton is not null) SoundButton.Label = audio?.EnableSFX == false ? "Sound: Off" : "Sound: On";
    }
}
