/*
 * Checks the player's UI scale by opening real screens in a PlayerSession and measuring what the
 * UI would draw. Open maps a screen's name to the steps that lead there, and its keys feed the
 * tests that run over all those screens. Drawn collects the current draw list, from which Texts
 * and TopMiddleTexts work out text heights and the layout tests take rectangles. At gives a fresh
 * session of a chosen size, while AtLevel first writes a save file so that the session starts at a
 * given level. The last tests change the scale with the pointer, with the keys and across a
 * restart.
 */
using System.Numerics;
using HarvestRace.Game.Hud;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>The UI scale in Settings: the smallest texts, every screen on screen at the largest scale, the pointer and the keys, and keeping it.</summary>
public sealed class UiScaleTests
{
    /// <summary>
    /// The steps for each screen, starting from a fresh session. A new entry is picked up by both
    /// tests that use Screens. The statistics question needs no steps, because a fresh session
    /// opens on it; the other entries have to get past it first. The condition in "race" is never
    /// true, so Until simply runs to its limit of 3.
    /// </summary>
    private static readonly Dictionary<string, Action<PlayerSession>> Open = new()
    {
        ["statistics question"] = _ => { },
        ["menu"] = p => p.PastQuestion(),
        ["menu settings"] = p => { p.PastQuestion(); p.Click("SettingsMenuBtn"); },
        ["keys"] = p => { p.PastQuestion(); p.Click("SettingsMenuBtn"); p.Click("KeysBtn"); },
        ["controls"] = p => { p.PastQuestion(); p.Click("ControlsBtn"); },
        ["level select"] = p => { p.PastQuestion(); p.Click("LevelsBtn"); },
        ["quit question"] = p => { p.PastQuestion(); p.Click("QuitBtn"); },
        ["tutorial"] = p => p.ToTutorial(),
        ["race"] = p => { p.ToRace(); p.Until(() => false, 3); },
        ["pause"] = p => { p.ToRace(); p.Press(Key.Escape); },
        ["race settings"] = p => { p.ToRace(); p.Click("SettingsBtn"); },
        ["fail panel"] = p =>
        {
            p.ToRace();
            // Crashes the harvester directly rather than driving it into something. The panel
            // comes up some time later, so the next line waits for it and fails if it stays away.
            LevelController.CurrentLevelEngine!.playerController!.Crashed(null);
            Assert.True(p.Until(() => p.Hud.resultUI!.failPanel!.IsLive, 5));
        },
        ["win panel"] = p =>
        {
            p.ToRace();
            // Shows the result without finishing the level, then gives the panel two frames to be
            // laid out.
            p.Hud.DisplayResult(true);
            p.Engine.RunFrames(2);
        },
    };

    public static TheoryData<string> Screens => [.. Open.Keys];

    /// <summary>
    /// The size is set before a screen is opened, so the screen is laid out for it from the start.
    /// The player's scale is left alone; tests that need another set it before opening the screen.
    /// </summary>
    private static PlayerSession At(int width, int height)
    {
        var player = new PlayerSession();
        player.Ui.ScreenSize = new Vector2(width, height);
        return player;
    }

    /// <summary>
    /// Only what is drawn at this moment is in the list, so hidden panels are not judged.
    /// Rectangles taken from it go stale after a new layout, which is why tests call this again
    /// after a change.
    /// </summary>
    private static List<UiDrawItem> Drawn(PlayerSession player)
    {
        var items = new List<UiDrawItem>();
        player.Ui.CollectDrawList(items);
        return items;
    }

    /// <summary>Every text drawn now and its height in pixels.</summary>
    private static IEnumerable<(string Name, string Text, float Height)> Texts(PlayerSession player)
    {
        // Labels, buttons and edge arrows keep their text and font size under different names,
        // hence the three cases. Empty or missing text is skipped. The scale is the one the item
        // is drawn with, which can differ from item to item. The method runs lazily, so a caller
        // should make a list before it changes the screen.
        var ui = player.Ui;
        foreach (var (widget, _, scale) in Drawn(player))
        {
            switch (widget)
            {
                case TextLabel { Text.Length: > 0 } label:
                    yield return (label.Owner.Name, label.Text, ui.TextHeight(label.FontSize, scale));
                    break;
                case Button { Label.Length: > 0 } button:
                    yield return (button.Owner.Name, button.Label, ui.TextHeight(button.LabelSize, scale));
                    break;
                case EdgeArrow { Label.Length: > 0 } arrow:
                    yield return (arrow.Owner.Name, arrow.Label, ui.TextHeight(arrow.LabelSize, scale));
                    break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void At_800x600_and_100_percent_no_text_is_below_14_px(string screen)
    {
        using var player = At(800, 600);
        Open[screen](player);
        var texts = Texts(player).ToList();
        // Without this a screen that failed to open could leave nothing to measure.
        Assert.NotEmpty(texts);
        var smallest = texts.MinBy(t => t.Height);
        // The small allowance absorbs float rounding, so a text of exactly 14 px passes.
        Assert.True(smallest.Height >= 14f - 1e-3f, $"{smallest.Name} \"{smallest.Text}\" is {smallest.Height} px high");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void At_800x600_and_200_percent_every_widget_lies_on_screen_and_the_top_row_keeps_apart(string screen)
    {
        using var player = At(800, 600);
        player.Ui.PlayerScale = 2f;
        Open[screen](player);
        var bounds = player.Ui.ScreenRect;
        // Half a pixel is allowed at each edge for rounding in the layout.
        const float slack = 0.5f;
        foreach (var (widget, rect, _) in Drawn(player))
        {
            if (widget is Joystick) continue;
            Assert.True(rect.Left >= bounds.Left - slack && rect.Top >= bounds.Top - slack
                && rect.Right <= bounds.Right + slack && rect.Bottom <= bounds.Bottom + slack, $"{widget.Owner.Name} {rect} leaves {bounds}");
        }
        // The top corners' buttons and the standing cards between them keep apart.
        var top = Drawn(player).Where(i => i.Widget.Owner.Name is "SettingsBtn" or "LevelBadge" or "PauseBtn" or "LevelTitle" || i.Widget.Owner.Name.StartsWith("Standing ", StringComparison.Ordinal)).ToList();
        // Starting b after a compares each pair once and no widget with itself.
        for (var a = 0; a < top.Count; a++)
            for (var b = a + 1; b < top.Count; b++)
                Assert.False(Overlap(top[a].Rect, top[b].Rect) && !IsBannerOverStanding(top[a], top[b]), $"{top[a].Widget.Owner.Name} {top[a].Rect} overlaps {top[b].Widget.Owner.Name} {top[b].Rect}");
    }

    // The level's title shows over the begin view, before the standing cards matter; it may cover them.
    private static bool IsBannerOverStanding(UiDrawItem a, UiDrawItem b) =>
        (a.Widget.Owner.Name == "LevelTitle") != (b.Widget.Owner.Name == "LevelTitle")
        && (a.Widget.Owner.Name.StartsWith("Standing ", StringComparison.Ordinal) || b.Widget.Owner.Name.StartsWith("Standing ", StringComparison.Ordinal));

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: with a.Right = 100
    /// and b.Left = 100, b.Left &lt; a.Right is false.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    /// <summary>
    /// Names of tree nodes. A text belongs to the top middle when it, or an object above it, has
    /// one of these names.
    /// </summary>
    private static readonly string[] TopMiddleAreas = ["StandingArea", "LevelTitleArea", "TrolleyHint", "PlayerColor"];

    /// <summary>A session at <paramref name="level"/> (1 has two tubs, 7 four), at 800x600 and the given scale, in the tutorial or in the race.</summary>
    private static PlayerSession AtLevel(int level, float playerScale, bool racing)
    {
        var dir = Directory.CreateTempSubdirectory("hr-uiscale-").FullName;
        // A short run of its own writes the save into the folder. It is ended before the session
        // opens the same folder, so the session reads the unlocked level at its start.
        GameShell.StartRun(new Engine(dataFolder: dir));
        SaveSystem.SavePlayerData(new HarvestRace.Game.Shell.PlayerData { unlockedLevel = level });
        GameShell.EndRun();
        var player = new PlayerSession(dir);
        player.Ui.ScreenSize = new Vector2(800, 600);
        player.Ui.PlayerScale = playerScale;
        // Both routes begin at the same menu: the race entry goes on into the running race, while
        // the tutorial entry stops at the view before it.
        if (racing) Open["race"](player);
        else Open["tutorial"](player);
        return player;
    }

    /// <summary>The texts of the top middle (the standing cards and the banners under them), by their place in the tree.</summary>
    private static Dictionary<string, float> TopMiddleTexts(PlayerSession player)
    {
        // The path is built from the label up to the root by putting each parent's name in front,
        // and it ends in a slash: a label L inside LevelTitle gives ".../LevelTitle/L/". The full
        // path tells apart labels of the same name in different cards, and lets the heights of two
        // sessions be matched. If two labels share a whole path, the later one wins.
        var heights = new Dictionary<string, float>();
        foreach (var (widget, _, scale) in Drawn(player))
        {
            if (widget is not TextLabel { Text.Length: > 0 } label) continue;
            var path = "";
            var inTop = false;
            for (var t = widget.Owner.Transform; t is not null; t = t.Parent)
            {
                path = t.SceneObject.Name + "/" + path;
                // Once set it stays set, so one matching object anywhere on the way up is enough.
                inTop |= TopMiddleAreas.Contains(t.SceneObject.Name);
            }
            if (inTop) heights[path] = player.Ui.TextHeight(label.FontSize, scale);
        }
        return heights;
    }

    /// <summary>
    /// The space after "Standing" matters: it takes in the cards but not the container
    /// "StandingArea".
    /// </summary>
    private static bool IsTopRow(string name) =>
        name is "SettingsBtn" or "LevelBadge" or "PauseBtn" or "LevelTitle" or "Carry" or "Banner" || name.StartsWith("Standing ", StringComparison.Ordinal);

    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(1, 2, true)]
    [InlineData(7, 4, false)]
    [InlineData(7, 4, true)]
    public void At_200_percent_on_800x600_the_top_middle_is_no_smaller_than_at_100_percent_and_keeps_clear(int level, int tubs, bool racing)
    {
        Dictionary<string, float> asked;
        // The first session is closed before the second opens. Only the measured heights are kept,
        // and they do not depend on it.
        using (var player = AtLevel(level, 1f, racing)) asked = TopMiddleTexts(player);
        using var large = AtLevel(level, 2f, racing);
        // Makes sure that the save led to the intended level, with one card for each tub.
        Assert.Equal(tubs, large.Engine.FindFirst<RaceStandingUI>()!.Shown.Count);
        var shown = TopMiddleTexts(large);
        // Proves that the measuring found the cards at 200 %; the title is expected only before
        // the race runs.
        Assert.Contains(shown.Keys, k => k.Contains("/Standing ", StringComparison.Ordinal));
        if (!racing) Assert.Contains(shown.Keys, k => k.Contains("/LevelTitle/", StringComparison.Ordinal));
        // The texts need not double in size, since the row has little room. They must all still be
        // drawn and must not shrink below their height at 100 %.
        foreach (var (path, height) in asked)
        {
            Assert.True(shown.ContainsKey(path), $"{path} is not drawn at 200 %");
            Assert.True(shown[path] >= height - 1e-3f, $"{path} is {shown[path]} px high at 200 %, {height} px at 100 %");
        }

        var bounds = large.Ui.ScreenRect;
        // Collected anew from the large session, now with the corner map as well, so the map too
        // must stay on screen and clear of the row.
        var top = Drawn(large).Where(i => IsTopRow(i.Widget.Owner.Name) || i.Widget.Owner.Name == "FarmMap").ToList();
        foreach (var (widget, rect, _) in top)
            Assert.True(rect.Left >= bounds.Left - 0.5f && rect.Top >= bounds.Top - 0.5f && rect.Right <= bounds.Right + 0.5f
                && rect.Bottom <= bounds.Bottom + 0.5f, $"{widget.Owner.Name} {rect} leaves {bounds}");
        for (var a = 0; a < top.Count; a++)
            for (var b = a + 1; b < top.Count; b++)
            {
                // A card's own trolley panel hangs under it; the level title covers the cards over the begin view.
                if (top[a].Widget.Owner.Transform.Parent?.SceneObject == top[b].Widget.Owner || top[b].Widget.Owner.Transform.Parent?.SceneObject == top[a].Widget.Owner) continue;
                if (IsBannerOverStanding(top[a], top[b])) continue;
                Assert.False(Overlap(top[a].Rect, top[b].Rect), $"{top[a].Widget.Owner.Name} {top[a].Rect} overlaps {top[b].Widget.Owner.Name} {top[b].Rect}");
            }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void At_100_percent_the_four_standing_cards_stay_between_the_corners(int width, int height)
    {
        using var player = AtLevel(7, 1f, racing: true);
        player.Ui.ScreenSize = new Vector2(width, height);
        // The session was laid out at 800x600, so a frame has to pass before the new size shows in
        // the rectangles.
        player.Engine.RunFrames(1);
        // The row keeps its normal place at 100 %. The checks below agree: the cards start above
        // the settings button's lower edge and end left of it.
        Assert.Equal(0f, player.Engine.FindFirst<TopRowLayout>()!.Down);
        var settings = Drawn(player).Single(i => i.Widget.Owner.Name == "SettingsBtn").Rect;
        var cards = Drawn(player).Where(i => i.Widget.Owner.Name.StartsWith("Standing ", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, cards.Count);
        Assert.All(cards, c => Assert.True(c.Rect.Top < settings.Bottom && c.Rect.Right <= settings.Left, $"{c.Widget.Owner.Name} {c.Rect}"));
    }

    [Theory]
    [InlineData(800, 600, 200)]
    [InlineData(1280, 720, 200)]
    [InlineData(800, 600, 100)]
    [InlineData(1280, 720, 100)]
    [InlineData(1920, 1080, 100)]
    public void The_corner_map_grows_with_the_scale_up_to_a_third_of_the_screens_height(int width, int height, int percent)
    {
        using var player = At(width, height);
        player.Ui.PlayerScale = percent / 100f;
        Open["race"](player);
        var map = Drawn(player).Single(i => i.Widget.Owner.Name == "FarmMap").Rect;
        // Whichever is smaller: the map's side times the UI scale, or a third of the height, which
        // is 200 px of 600, 240 of 720 and 360 of 1080.
        var expected = MathF.Min(FarmMapUI.Side * player.Ui.Scale, height / 3f);
        Assert.Equal(expected, map.Height, 0.01f);
        Assert.Equal(expected, map.Width, 0.01f);
        Assert.True(map.Height <= height / 3f + 0.01f, $"the map is {map.Height} px high in a {height} px screen");
    }

    [Theory]
    [InlineData(800, 600, 75)]
    [InlineData(800, 600, 200)]
    [InlineData(1280, 720, 75)]
    [InlineData(1920, 1080, 200)]
    public void The_scale_buttons_are_pressed_by_the_pointer_where_they_are_drawn(int width, int height, int percent)
    {
        using var player = At(width, height);
        player.Ui.PlayerScale = percent / 100f;
        Open["menu settings"](player);
        // 200 % is the top of the range, so from there the only step that changes anything is the
        // one down.
        var step = percent == 200 ? "UiScaleSmallerBtn" : "UiScaleLargerBtn";
        // Noted before the press, because the new scale moves the button away from this place.
        var drawn = Drawn(player).Single(i => i.Widget.Owner.Name == step).Rect;

        // The pointer, as the window feeds it: one frame down at the drawn place, one frame up.
        foreach (var down in new[] { true, false })
        {
            player.Engine.Input.PointerPosition = drawn.Center;
            player.Engine.Input.PointerDown = down;
            player.Engine.RunFrames(1);
        }
        // One step is 25 points: 75 becomes 100, and 200 becomes 175.
        var expected = percent == 200 ? 175 : percent + 25;
        Assert.Equal(expected / 100f, player.Ui.PlayerScale);
        Assert.Equal(UiScaleSetting.TextOf(expected), player.Menu.Settings!.UiScale.Value.Text);
        // The screen moved under the resting pointer: one highlight, on the button just pressed.
        player.Engine.RunFrames(1);
        Assert.Equal(step, player.Focused);
        Assert.Null(player.Ui.Hovered);
    }

    [Fact]
    public void The_keys_reach_the_scale_and_press_it()
    {
        using var player = At(800, 600);
        Open["menu settings"](player);
        // Ten presses are only a limit. The loop stops as soon as the button has the focus, and
        // the check after it fails if it never does.
        for (var i = 0; i < 10 && player.Focused != "UiScaleSmallerBtn"; i++) player.Press(Key.Down);
        Assert.Equal("UiScaleSmallerBtn", player.Focused);
        player.Press(Key.Right);
        Assert.Equal("UiScaleLargerBtn", player.Focused);
        player.Press(Key.Enter);
        player.Press(Key.Enter);
        // Two steps up from the starting 100 %: 1.25, then 1.5.
        Assert.Equal(1.5f, player.Ui.PlayerScale);
        player.Press(Key.Left);
        Assert.Equal("UiScaleSmallerBtn", player.Focused);
        player.Press(Key.Enter);
        Assert.Equal(1.25f, player.Ui.PlayerScale);
        // The focus stays on the row through the relayout.
        Assert.Equal("UiScaleSmallerBtn", player.Focused);
    }

    [Fact]
    public void The_scale_is_kept_and_restored_at_the_next_start()
    {
        // Both sessions use this folder, so the second one knows only what the first left on disk.
        var dir = Directory.CreateTempSubdirectory("hr-uiscale-").FullName;
        try
        {
            using (var player = new PlayerSession(dir))
            {
                Open["menu settings"](player);
                player.Click("UiScaleLargerBtn");
                player.Click("UiScaleLargerBtn");
                Assert.Equal(1.5f, player.Ui.PlayerScale);
                // Stepping past the end stays there.
                for (var i = 0; i < 4; i++) player.Click("UiScaleLargerBtn");
                // Four clicks from 1.5 go to 1.75 and 2, and the last two change nothing.
                Assert.Equal(2f, player.Ui.PlayerScale);
                // Ends on 175 %, which is neither the starting value nor the end of the range, so
                // a restored value cannot be mistaken for either.
                player.Click("UiScaleSmallerBtn");
            }
            // Read after the first session has closed. The file keeps the scale as a whole
            // percentage, while PlayerScale is the factor 1.75.
            Assert.Contains("\"UiScale\":175", File.ReadAllText(Path.Combine(dir, Preferences.FileName)));
            using (var again = new PlayerSession(dir))
            {
                // Checked before the settings are opened, so the scale is restored at the start
                // and not by that screen.
                Assert.Equal(1.75f, again.Ui.PlayerScale);
                Open["menu settings"](again);
                Assert.Equal("175%", again.Menu.Settings!.UiScale.Value.Text);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
