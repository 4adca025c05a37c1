using System.Globalization;
using System.Numerics;
using System.Text;
using HarvestRace.Desktop.Rendering;
using HarvestRace.Game;
using HarvestRace.Game.Hud;
using HarvestRace.Game.Hud.Menu;
using HarvestRace.Game.Languages;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Desktop.Tests.Behaviour;

/// <summary>
/// Every panel of the real game in every language, measured with the font the window draws in at every window size
/// and UI scale: no text may be wider than its button, its label's rectangle or the room under an arrow, nor run into
/// a mark beside it, and no letter may be one the font lacks. The texts the game fills in while it runs are tried
/// with the longest each can be.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TextFitTests
{
    private static readonly Vector2[] Windows = [new(800, 600), new(1280, 720), new(1920, 1080)];

    // The player's UI scale, smallest, plain and largest: texts keep a smallest height, so the fit changes with it.
    private static readonly float[] PlayerScales = [UiSystem.MinPlayerScale, 1f, UiSystem.MaxPlayerScale];

    public static TheoryData<Language> Languages => [.. LanguageNames.All];

    [WindowFact]
    public void Every_text_of_every_language_is_made_of_letters_the_font_draws()
    {
        using var window = new HiddenWindow();
        using var font = UiFont.Load(new Log());
        Assert.True(font.IsEmbedded);
        var missing = LanguageNames.All
            .SelectMany(l => TextTable.Of(l).Texts.Select(t => (Language: l, t.Key, t.Value)))
            .SelectMany(t => t.Value.EnumerateRunes().Where(r => !font.HasGlyph(r.Value)).Select(r => $"{t.Language} {t.Key}: U+{r.Value:X4}"))
            .ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [WindowTheory]
    [MemberData(nameof(Languages))]
    public void Every_text_fits_its_place_on_every_screen_at_every_window_size(Language language)
    {
        using var window = new HiddenWindow();
        using var font = UiFont.Load(new Log());
        var data = Directory.CreateTempSubdirectory("hr-fit-").FullName;
        var faults = new SortedDictionary<string, (float Over, string Text)>(StringComparer.Ordinal);
        try
        {
            var session = GameBoot.Start(new BootSettings { Seed = 1, DataDirectory = data, Headless = true, SystemLanguage = language }, out var errors);
            Assert.Empty(errors);
            var engine = session!.Engine;
            engine.RunFrames(2);
            Assert.Equal(language, Texts.Current);
            var check = new FitCheck(engine, font, faults);

            // The menu and every card it opens, switched off ones included.
            check.All(MenuFills(engine));

            engine.Ui.Click(engine.FindFirst<MenuScreen>()!.PlayButton!);
            Assert.True(engine.RunUntil(() => LevelController.InGameHUD is { IsTutorialVisible: true }, 20 * 60), "the tutorial never came");
            engine.RunFrames(2);
            // The race's HUD with its cards: tutorial, result, pause, settings, keys, question.
            check.All(HudFills());
            engine.Quit();
        }
        finally
        {
            GameShell.EndRun();
            Directory.Delete(data, recursive: true);
        }
        Assert.True(faults.Count == 0, $"{faults.Count} places have a text that does not fit (the widest shown):\n"
            + string.Join("\n", faults.Select(f => $"{f.Key}: {f.Value.Text}")));
    }

    private const string LongTime = "10:59.9";

    private static readonly VehicleColor[] Colors = Enum.GetValues<VehicleColor>();

    /// <summary>The texts the menu writes while it runs, each with every value it can show.</summary>
    private static IEnumerable<(Widget Place, IEnumerable<string> Texts)> MenuFills(Engine engine)
    {
        var menu = engine.FindFirst<MenuScreen>()!;
        yield return (menu.LevelText!, [LevelCaption.Of(88)]);
        yield return (menu.PlayButton!, [Texts.Get("Menu.Play"), Texts.Get("Menu.Continue")]);
        yield return (menu.Loading!.caption!, LevelNameCaptions());
        foreach (var tile in menu.LevelSelect!.Tiles)
            yield return (tile.Best, [Texts.Get("Levels.Locked"), Texts.Get("Levels.NotWonYet"), Texts.Get("Levels.Best", ("time", LongTime))]);
        yield return (menu.Settings!.Language.Value, LanguageNames.All.Select(LanguageNames.OwnNameOf));
        foreach (var fill in KeyFills(menu.Settings.Keys!)) yield return fill;
        foreach (var fill in QuestionFills(menu.Confirm!)) yield return fill;
    }

    private static IEnumerable<(Widget Place, IEnumerable<string> Texts)> HudFills()
    {
        var hud = LevelController.InGameHUD!;
        var standing = hud.Owner.FindInChildren<RaceStandingUI>()!;
        yield return (standing.LevelLabel!, [LevelCaption.Of(88)]);
        foreach (var row in standing.Shown)
            yield return (row.Name, Colors.Select(c => row.Player is null ? Palette.NameOf(c) : Texts.Get("Hud.You", ("color", Palette.NameOf(c)))));
        var color = hud.Owner.FindInChildren<PlayerColorUI>()!;
        yield return (color.BannerText!, Colors.Select(PlayerColorUI.Words));
        yield return (color.CardText!, Colors.Select(PlayerColorUI.Words));
        yield return (hud.Owner.FindInChildren<LevelTitleUI>()!.Title!, LevelNameCaptions());
        var result = hud.resultUI!;
        yield return (result.TimeText!, [Texts.Get("Result.Time", ("time", LongTime))]);
        yield return (result.BestText!, [Texts.Get("Result.NewBest"), Texts.Get("Result.Best", ("time", LongTime))]);
        yield return (result.BalesText!, BaleCounts());
        yield return (result.scoreText!, ["999999"]);
        yield return (result.FailReasonText!, [Texts.Get("Result.YouCrashed"), Texts.Get("Result.AnotherTubFilled"),
            .. Colors.Select(c => Texts.Get("Result.RivalFilledTub", ("color", Texts.Get("Rival." + c))))]);
        yield return (result.FailBalesText!, BaleCounts().Select(b => Texts.Get("Result.BalesInTime", ("bales", b), ("time", LongTime))));
        yield return (result.FailBestText!, [Texts.Get("Result.NoBestYet"), Texts.Get("Result.BestTime", ("time", LongTime))]);
        yield return (hud.Owner.FindInChildren<LoadingPageUI>()!.caption!, LevelNameCaptions());
        var notice = hud.Owner.FindInChildren<BugReportNotice>()!;
        yield return (notice.Title!, [Texts.Get(BugReportTexts.SavedTitle), Texts.Get(BugReportTexts.FailedTitle)]);
        yield return (notice.Detail!, [Texts.Get(BugReportTexts.SavedDetail)]);
        yield return (hud.Settings!.Language.Value, LanguageNames.All.Select(LanguageNames.OwnNameOf));
        foreach (var fill in KeyFills(hud.Settings.Keys!)) yield return fill;
        foreach (var fill in QuestionFills(hud.Question!)) yield return fill;
    }

    private static IEnumerable<string> LevelNameCaptions() =>
        LevelLoader.LoadShipped().Levels.Select((l, i) => LevelCaption.Of(i + 1, l.Name));

    private static IEnumerable<string> BaleCounts() => Enumerable.Range(0, 40).Select(n => Texts.Count("Result.Bales", n));

    private static IEnumerable<(Widget Place, IEnumerable<string> Texts)> QuestionFills(ConfirmQuestion question)
    {
        yield return (question.Text!, new[] { "Menu.QuitQuestion", "Pause.QuitToMenuQuestion", "Pause.QuitGameQuestion", "Settings.ColorsQuestion" }.Select(Texts.Get));
        yield return (question.Detail!, new[] { "Pause.RaceWillBeLost", "Settings.ColorsDetail" }.Select(Texts.Get));
    }

    /// <summary>The keys card's rows and message with every action and key name, and every refusal the bindings can give.</summary>
    private static IEnumerable<(Widget Place, IEnumerable<string> Texts)> KeyFills(KeyBindingsUI keys)
    {
        var bindable = Enum.GetValues<Key>().Where(k => k < Key.GamepadA).ToList();
        var keyNames = bindable.Select(KeyBindings.NameOf).Distinct().ToList();
        var actions = KeyBindings.Actions.Select(KeyBindings.NameOf).ToList();
        var bindings = GameManager.Instance!.KeyBindings;
        var refusals = (from action in KeyBindings.Actions from key in bindable select bindings.RefusalOf(key, action))
            .OfType<string>().Distinct();
        var messages = new[] { Texts.Get("Keys.BackToDefaults") }
            .Concat(actions.Select(a => Texts.Get("Keys.PressFor", ("action", a))))
            .Concat(from a in actions from k in keyNames select Texts.Get("Keys.Stays", ("action", a), ("key", k)))
            .Concat(from a in actions from k in keyNames select Texts.Get("Keys.NowIs", ("action", a), ("key", k)))
            .Concat(refusals);
        yield return (keys.Message!, messages);
        foreach (var (action, row) in keys.Rows)
        {
            var name = KeyBindings.NameOf(action);
            yield return (row, keyNames.Select(k => Texts.Get("Keys.Row", ("action", name), ("key", k)))
                .Append(Texts.Get("Keys.RowWaiting", ("action", name))));
        }
    }

    /// <summary>Measures texts against their places at each window size and keeps, for each place, the widest that does not fit.</summary>
    private sealed class FitCheck(Engine engine, UiFont font, SortedDictionary<string, (float Over, string Text)> faults)
    {
        /// <summary>Every label, button and arrow as it stands, then each filled text in turn, at every window size.</summary>
        public void All(IEnumerable<(Widget Place, IEnumerable<string> Texts)> fills)
        {
            var tried = fills.Select(f => (f.Place, Texts: f.Texts.ToList())).ToList();
            foreach (var (size, playerScale) in from w in Windows from p in PlayerScales select (w, p))
            {
                engine.Ui.ScreenSize = size;
                engine.Ui.PlayerScale = playerScale;
                At = string.Create(CultureInfo.InvariantCulture, $"{size.X}x{size.Y} at {playerScale * 100:0} %");
                var labels = new List<TextLabel>();
                engine.FindAll(labels, includeInactive: true);
                foreach (var label in labels) Label(label, label.Text);
                var buttons = new List<Button>();
                engine.FindAll(buttons, includeInactive: true);
                foreach (var button in buttons) Button(button, button.Label);
                var arrows = new List<EdgeArrow>();
                engine.FindAll(arrows, includeInactive: true);
                foreach (var arrow in arrows) Arrow(arrow);
                foreach (var (place, texts) in tried)
                    foreach (var text in texts)
                    {
                        if (place is Button button) Button(button, text);
                        else Label((TextLabel)place, text);
                    }
            }
            engine.Ui.ScreenSize = new Vector2(1280, 720);
            engine.Ui.PlayerScale = 1f;
        }

        private string At { get; set; } = "";

        /// <summary>The height a text is drawn at, as the window draws it: never below the UI's smallest.</summary>
        private float Height(float size, Widget widget) => engine.Ui.TextHeight(size, widget.ScreenScale);

        private void Label(TextLabel label, string text)
        {
            var rect = label.ScreenRect;
            var size = Height(label.FontSize, label);
            Fits(label.Owner, text, size, rect.Width);
            if (text.Length > 0) ClearOfMarks(label, text, rect, size);
        }

        /// <summary>The words as drawn, where the label's alignment puts them, must not run into a mark beside them.</summary>
        private void ClearOfMarks(TextLabel label, string text, UiRect rect, float size)
        {
            if (label.Owner.Transform.Parent is not { } parent) return;
            var width = font.Measure(text, size).X;
            var left = label.Alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.Right - width,
                _ => rect.Center.X - width * 0.5f,
            };
            foreach (var child in parent.Children)
            {
                if (child.SceneObject.Get<MarkIcon>() is not { } mark) continue;
                var m = mark.ScreenRect;
                // A letter written on its mark (the gamepad's buttons) is meant to sit there.
                if (m.Contains(rect.Center)) continue;
                var acrossRows = m.Bottom > rect.Y && m.Y < rect.Bottom;
                if (acrossRows && m.Right > left && m.X < left + width)
                    Fault($"{At} {Where(label.Owner)} and {mark.Owner.Name}",
                        MathF.Min(m.Right - left, left + width - m.X), $"'{text}' runs into the mark");
            }
        }

        private void Button(Button button, string text)
        {
            var rect = button.ScreenRect;
            // The rounded ends are no room for letters: half of each end's radius stays clear.
            var ends = Math.Clamp(button.Roundness, 0f, 1f) * MathF.Min(rect.Width, rect.Height) * 0.5f;
            Fits(button.Owner, text, Height(button.LabelSize, button), rect.Width - ends);
        }

        // As the window draws it: centred under the badge in twice its width.
        private void Arrow(EdgeArrow arrow) =>
            Fits(arrow.Owner, arrow.Label, Height(arrow.LabelSize, arrow), arrow.BadgeSize * 2f * arrow.ScreenScale);

        private void Fits(SceneObject owner, string text, float size, float room)
        {
            if (text.Length == 0) return;
            foreach (var rune in text.EnumerateRunes())
                if (!font.HasGlyph(rune.Value)) Fault(Where(owner) + " letters", float.MaxValue, $"'{text}' has U+{rune.Value:X4}, which the font lacks");
            var width = font.Measure(text, size).X;
            if (width > room + 0.5f)
                Fault($"{At} {Where(owner)}",
                    width - room, string.Create(CultureInfo.InvariantCulture, $"'{text}' is {width:0} px wide in {room:0} px"));
        }

        private void Fault(string place, float over, string text)
        {
            if (!faults.TryGetValue(place, out var known) || known.Over < over) faults[place] = (over, text);
        }

        private static string Where(SceneObject owner)
        {
            var path = new StringBuilder(owner.Name);
            for (var t = owner.Transform.Parent; t is not null; t = t.Parent) path.Insert(0, t.SceneObject.Name + "/");
            return path.ToString();
        }
    }
}
