using HarvestRace.Game.Camera;
using HarvestRace.Game.Languages;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>
/// Tells the player which colour is theirs ("You are BLUE", with the colour's mark) while a level begins: on a
/// banner during the begin view (never again in that level) and on the tutorial card. Colours change from level to level, so it reads
/// the running level each time one begins.
/// </summary>
public sealed class PlayerColorUI : Component, IShowsTexts
{
    /// <summary>The banner shown over the begin view.</summary>
    public SceneObject? Banner { get; set; }
    public TextLabel? BannerText { get; set; }
    public MarkIcon? BannerMark { get; set; }

    /// <summary>The line on the tutorial card.</summary>
    public TextLabel? CardText { get; set; }
    public MarkIcon? CardMark { get; set; }

    private LevelEngine? _shownFor;
    private VehicleColor? _shownColor;

    /// <summary>The words shown for a colour.</summary>
    public static string Words(VehicleColor color) => Texts.Get("Hud.YouAre", ("color", Palette.NameOf(color)));

    protected override void OnFrame()
    {
        var level = LevelController.CurrentLevelEngine;
        var player = IsAlive(level) ? level!.playerController : null;
        if (player is null || player.vehicle is null)
        {
            Banner?.SwitchOff();
            return;
        }
        if (_shownFor != level) Show(player.GetVehicleColor);
        _shownFor = level;
        // Only while the level's begin view runs: a stop after a crash or a win is no beginning, and the banner
        // would cover the tub. The card says it itself while it is up.
        var begins = CinematicCameraController.HasPendingCallback && GameManager.Instance?.GameplayStarted != true;
        Banner?.Switch(begins && LevelController.InGameHUD?.IsTutorialVisible != true);
    }

    public void ShowTexts()
    {
        if (_shownColor is { } color) Show(color);
    }

    private void Show(VehicleColor color)
    {
        _shownColor = color;
        var words = Words(color);
        var paint = Palette.FieldOf(color);
        foreach (var text in new[] { BannerText, CardText })
        {
            if (text is null) continue;
            text.Text = words;
            text.Color = paint;
        }
        foreach (var mark in new[] { BannerMark, CardMark })
        {
            if (mark is null) continue;
            mark.Shape = Palette.MarkOf(color);
            mark.Color = paint;
        }
    }
}
