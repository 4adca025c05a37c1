using System.Globalization;
using System.Numerics;
using HarvestRace.Game.Languages;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud.Menu;

/// <summary>
/// The menu's level select: every level as a tile with its stars and best time. The levels reached so far (the
/// saved progress, and any level after one won before) can be played; the rest are shown locked.
/// </summary>
public sealed class LevelSelectUI : Component, IShowsTexts
{
    private const int Columns = 4;
    private static readonly Vector2 TileSize = new(200, 150);
    private static readonly Color4 TileColor = new(0.96f, 0.93f, 0.82f);
    private static readonly Color4 Ink = HudTemplate.InkColor;

    /// <summary>The whole-screen panel, shown by the menu's Levels button.</summary>
    public SceneObject Panel { get; set; } = null!;

    /// <summary>Starts the race on a level number; the menu's own play path.</summary>
    public Action<int>? Play { get; set; }

    public int LevelCount { get; set; } = 1;

    private readonly List<Tile> _tiles = [];

    /// <summary>One level's tile and what it shows.</summary>
    public sealed record Tile(int Level, Button Button, MarkIcon[] Stars, TextLabel Best, TextLabel Name);

    public IReadOnlyList<Tile> Tiles => _tiles;

    public bool IsShown => Panel is { IsLive: true };

    /// <summary>The highest level the player may pick: the saved progress, or the one after the last level won.</summary>
    public int HighestOpen
    {
        get
        {
            var manager = GameManager.Instance;
            var reached = Math.Max(manager?.PlayerData?.unlockedLevel ?? 1, (manager?.Records.HighestWon ?? 0) + 1);
            return Math.Clamp(reached, 1, Math.Max(1, LevelCount));
        }
    }

    public void Open()
    {
        Tap();
        Refresh();
        Panel.SwitchOn();
    }

    public void Close()
    {
        Tap();
        Panel.SwitchOff();
    }

    /// <summary>Plays level <paramref name="level"/> if it is open; a locked one does nothing.</summary>
    public void Pick(int level)
    {
        if (level < 1 || level > HighestOpen || Play is null) return;
        Panel.SwitchOff();
        foreach (var tile in _tiles) tile.Button.AcceptsClicks = false;
        Play(level);
    }

    private void Refresh()
    {
        var records = GameManager.Instance?.Records;
        var open = HighestOpen;
        foreach (var tile in _tiles)
        {
            var record = records?.Of(tile.Level);
            var isOpen = tile.Level <= open;
            tile.Button.AcceptsClicks = isOpen;
            for (var i = 0; i < tile.Stars.Length; i++)
                tile.Stars[i].Color = record is { } r && i < r.Stars ? ResultUI.StarLit : ResultUI.StarUnlit;
            tile.Best.Text = !isOpen ? Texts.Get("Levels.Locked")
                : record is { } best ? Texts.Get("Levels.Best", ("time", RaceTimeText.Of(best.BestSeconds)))
                : Texts.Get("Levels.NotWonYet");
        }
    }

    public void ShowTexts()
    {
        foreach (var tile in _tiles) tile.Name.Text = LevelCaption.Of(tile.Level);
        if (IsShown) Refresh();
    }

    private static void Tap() => GameManager.Instance?.audioManager?.PlaySound(SoundNames.Tap);

    /// <summary>Builds the panel, switched off, under <paramref name="uiRoot"/>; the menu binds its Levels button to it.</summary>
    public static LevelSelectUI Build(SceneObject uiRoot, int levelCount)
    {
        var cover = Widget.Add<Panel>(uiRoot, "LevelSelect", p => { p.Stretch(); p.Color = new Color4(0f, 0f, 0f, 0.55f); });
        var rows = (levelCount + Columns - 1) / Columns;
        var card = Widget.Add<Panel>(cover.Owner, "Card", p =>
        {
            p.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Columns * (TileSize.X + 20) + 40, rows * (TileSize.Y + 20) + 190));
            p.Color = new Color4(0.10f, 0.13f, 0.10f, 0.95f);
            p.OutlineColor = MenuScene.Title;
            p.OutlineWidth = 3;
            p.Roundness = 0.08f;
        });
        TranslatedText.Bind(Widget.Add<TextLabel>(card.Owner, "Title", t =>
        {
            t.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(600, 60));
            t.FontSize = 48;
            t.Color = MenuScene.Title;
        }), "Levels.Title");
        var ui = cover.Owner.AddComponent<LevelSelectUI>(u =>
        {
            u.Panel = cover.Owner;
            u.LevelCount = levelCount;
        });
        // The back key closes it, as the menu's other cards do; the arrows move between its tiles.
        cover.Owner.AddComponent<FocusGroup>(g => g.OnBack = ui.Panel.SwitchOff);
        for (var level = 1; level <= levelCount; level++) ui._tiles.Add(BuildTile(card.Owner, ui, level));
        var back = TranslatedText.Bind(Widget.Add<Button>(card.Owner, "BackBtn", b =>
        {
            b.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(240, 64));
            b.Color = MenuScene.SwitchColor;
            b.Roundness = 0.4f;
            b.LabelSize = 30;
        }), "Common.Back");
        back.AddClickHandler(ui.Close);
        cover.Owner.SwitchOff();
        return ui;
    }

    private static Tile BuildTile(SceneObject card, LevelSelectUI ui, int level)
    {
        var index = level - 1;
        var column = index % Columns;
        var row = index / Columns;
        var x = (column - (Columns - 1) / 2f) * (TileSize.X + 20);
        var y = 96 + row * (TileSize.Y + 20);
        var number = level.ToString(CultureInfo.InvariantCulture);
        var button = Widget.Add<Button>(card, "Level" + number, b =>
        {
            b.PlaceAt(new Vector2(0.5f, 0f), new Vector2(x, y), TileSize);
            b.Origin = new Vector2(0.5f, 0f);
            b.Color = TileColor;
            b.PressedColor = TileColor.Scaled(0.8f);
            b.Roundness = 0.2f;
        });
        var name = Widget.Add<TextLabel>(button.Owner, "Name", t =>
        {
            t.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(180, 40));
            t.Text = LevelCaption.Of(level);
            t.FontSize = 30;
            t.Color = Ink;
        });
        MarkIcon[] stars = [.. Enumerable.Range(0, 3).Select(i => Widget.Add<MarkIcon>(button.Owner, "Star" + (i + 1), m =>
        {
            m.PlaceAt(new Vector2(0.5f, 0.52f), new Vector2((i - 1) * 40, 0), new Vector2(34, 34));
            m.Origin = new Vector2(0.5f, 0.5f);
            m.Shape = MarkShape.Star;
            m.Color = ResultUI.StarUnlit;
            m.OutlineColor = Ink;
            m.OutlineWidth = 1f;
        }))];
        var best = Widget.Add<TextLabel>(button.Owner, "Best", t =>
        {
            t.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(190, 30));
            t.FontSize = 22;
            t.Color = Ink;
        });
        button.AddClickHandler(() => ui.Pick(level));
        return new Tile(level, button, stars, best, name);
    }
}
