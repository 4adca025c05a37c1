using System.Globalization;
using HarvestRace.Game.Languages;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>
/// The result panel: win (stars, race time, the level's best and whether this race set it, bales delivered and
/// the score) or fail (why, bales delivered, the best to beat), and the continue and retry buttons.
/// </summary>
public sealed class ResultUI : Component, IShowsTexts
{
    public SceneObject? winPanel;
    public SceneObject? failPanel;
    public TextLabel? scoreText;

    /// <summary>What ended the level for the player, on the fail panel.</summary>
    public TextLabel? FailReasonText { get; set; }

    /// <summary>The win panel's stars, first to last; the earned ones are lit.</summary>
    public MarkIcon[] StarIcons { get; set; } = [];

    public TextLabel? TimeText { get; set; }
    public TextLabel? BestText { get; set; }
    public TextLabel? BalesText { get; set; }

    /// <summary>The fail panel's bales and time, and the level's best to beat.</summary>
    public TextLabel? FailBalesText { get; set; }
    public TextLabel? FailBestText { get; set; }

    public static readonly Color4 StarLit = new(1f, 0.80f, 0.20f);
    public static readonly Color4 StarUnlit = new(0.30f, 0.31f, 0.30f);

    /// <summary>The win panel's button, for whoever presses it from outside (the autoplay bot, tests).</summary>
    public Button? ContinueButton { get; set; }

    /// <summary>The fail panel's button.</summary>
    public Button? RetryButton { get; set; }

    private static AudioManager? Audio => GameManager.Instance?.audioManager;

    public void SetVisibility(bool flag) => Owner.Switch(flag);

    // What the panels show, kept to write again in another language.
    private Func<string>? _failReason;
    private bool? _shownWin;

    /// <summary>The words of why the level was lost; they are written in the language shown, now and after a change.</summary>
    public void SetFailReason(Func<string>? reason)
    {
        _failReason = reason;
        if (FailReasonText is not null) FailReasonText.Text = reason?.Invoke() ?? "";
    }

    public void ShowTexts()
    {
        if (FailReasonText is not null) FailReasonText.Text = _failReason?.Invoke() ?? "";
        if (_shownWin == true) ShowWin(LevelController.LastRace);
        else if (_shownWin == false) ShowLoss(LevelController.LastRace);
    }

    public void DiplayResult(bool success)
    {
        if (success)
        {
            var score = LevelController.CurrentLevelEngine?.PlayerScore ?? 0;
            if (scoreText is not null) scoreText.Text = score.ToString(CultureInfo.InvariantCulture);
            _shownWin = true;
            ShowWin(LevelController.LastRace);
            failPanel?.SwitchOff();
            winPanel?.SwitchOn();
            Audio?.PlayMusic(SoundNames.Win);
        }
        else
        {
            _shownWin = false;
            ShowLoss(LevelController.LastRace);
            winPanel?.SwitchOff();
            failPanel?.SwitchOn();
            Audio?.PlayMusic(SoundNames.Lose);
        }
        SetVisibility(true);
    }

    private void ShowWin(RaceSummary? race)
    {
        var stars = race is { Win: true } ? race.Stars : 0;
        for (var i = 0; i < StarIcons.Length; i++) StarIcons[i].Color = i < stars ? StarLit : StarUnlit;
        SetText(TimeText, race is null ? "" : Texts.Get("Result.Time", ("time", RaceTimeText.Of(race.Seconds))));
        SetText(BestText, race is null ? "" : race.IsNewBest ? Texts.Get("Result.NewBest") : Texts.Get("Result.Best", ("time", RaceTimeText.Of(race.BestSeconds ?? race.Seconds))));
        SetText(BalesText, race is null ? "" : BalesLine(DeliveredNow(race)));
    }

    private void ShowLoss(RaceSummary? race)
    {
        SetText(FailBalesText, race is null ? "" : Texts.Get("Result.BalesInTime", ("bales", BalesLine(DeliveredNow(race))), ("time", RaceTimeText.Of(race.Seconds))));
        SetText(FailBestText, race?.BestSeconds is { } best ? Texts.Get("Result.BestTime", ("time", RaceTimeText.Of(best))) : race is null ? "" : Texts.Get("Result.NoBestYet"));
    }

    // An unload under way when the harvester crashed still lands its bales: count what the tub holds now, as the standing does.
    private static int DeliveredNow(RaceSummary race) => LevelController.CurrentLevelEngine?.PlayerTubPiles ?? race.Bales;

    private static string BalesLine(int bales) => Texts.Count("Result.Bales", bales);

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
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
