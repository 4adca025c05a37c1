using System.Numerics;
using HarvestRace.Game.Languages;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Shell.BugReports;
using HarvestRace.Game.Sound;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>
/// Says where a bug report was written (its folder and its file name on lines of their own, so a long path stays
/// readable), or why none could be. OK or the back key closes it, back to the panel it was asked from.
/// </summary>
public sealed class BugReportNotice : Component, IShowsTexts
{
    private BugReportOutcome? _shown;

    /// <summary>A folder longer than this is shortened in its middle on screen; the log holds it whole.</summary>
    internal const int MaxShownFolder = 72;

    public TextLabel? Title { get; set; }
    public TextLabel? Detail { get; set; }
    public TextLabel? Folder { get; set; }
    public TextLabel? File { get; set; }

    public bool IsShown => Owner.IsLive;

    public static BugReportNotice Build(SceneObject root)
    {
        var dim = Widget.Add<Panel>(root, "BugReportNotice", p => { p.Stretch(); p.Color = new Color4(0f, 0f, 0f, 0.6f); });
        var notice = dim.Owner.AddComponent<BugReportNotice>();
        var group = dim.Owner.AddComponent<FocusGroup>(g => g.OnBack = notice.OnCloseBtnPressed);
        var card = Widget.Add<Panel>(dim.Owner, "NoticeCard", p => HudTemplate.CardStyle(p, HudTemplate.AccentColor, 1040, 300));
        notice.Title = HudTemplate.Text(card.Owner, "NoticeTitle", "", 0.16f, 36, HudTemplate.AccentColor);
        notice.Detail = HudTemplate.Text(card.Owner, "NoticeDetail", "", 0.34f, 24, HudTemplate.CreamColor);
        notice.Folder = HudTemplate.Text(card.Owner, "NoticeFolder", "", 0.48f, 20, HudTemplate.CreamColor);
        notice.File = HudTemplate.Text(card.Owner, "NoticeFile", "", 0.60f, 24, HudTemplate.AccentColor);
        var close = Widget.Add<Button>(card.Owner, "NoticeCloseBtn", b =>
        {
            b.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(220, 64));
            HudTemplate.StyleButton(b, "", HudTemplate.GoColor, 30);
        });
        TranslatedText.Bind(close, BugReportTexts.CloseButton);
        close.AddClickHandler(notice.OnCloseBtnPressed);
        group.FirstFocus = close;
        dim.Owner.SwitchOff();
        return notice;
    }

    public void Show(BugReportOutcome outcome)
    {
        _shown = outcome;
        ShowTexts();
        Owner.SwitchOn();
    }

    public void ShowTexts()
    {
        if (_shown is not { } outcome) return;
        if (outcome.Path is { } path)
        {
            Set(Title, Texts.Get(BugReportTexts.SavedTitle));
            Set(Detail, Texts.Get(BugReportTexts.SavedDetail));
            Set(Folder, Shorten(System.IO.Path.GetDirectoryName(path) + System.IO.Path.DirectorySeparatorChar, MaxShownFolder));
            Set(File, System.IO.Path.GetFileName(path));
        }
        else
        {
            Set(Title, Texts.Get(BugReportTexts.FailedTitle));
            // Why the file could not be written comes from the system, in its own words.
            Set(Detail, Shorten(outcome.Failure ?? "", MaxShownFolder + 10));
            Set(Folder, "");
            Set(File, "");
        }
    }

    public void OnCloseBtnPressed()
    {
        GameManager.Instance?.audioManager?.PlaySound(SoundNames.Tap);
        Owner.SwitchOff();
    }

    /// <summary>The text itself when it fits, else its start and end around "...".</summary>
    internal static string Shorten(string text, int max)
    {
        if (text.Length <= max) return text;
        var keep = max - 3;
        var head = keep / 3;
        return text[..head] + "..." + text[^(keep - head)..];
    }

    private static void Set(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
