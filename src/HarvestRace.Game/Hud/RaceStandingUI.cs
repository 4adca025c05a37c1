using System.Globalization;
using System.Numerics;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Hay;
using HarvestRace.Game.Languages;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>
/// The race standing strip: one opaque card per tub of the running level, with the colour's mark and name
/// ("YOU" on the player's), the piles in the tub against the stack limit and, in a lighter part of the same
/// bar, the bales its harvesters carry on their trolleys; the level number beside it. Under a card a trolley
/// says how many bales its harvesters carry; under the player's it is always there, with a bar that fills
/// toward the next bale, and new bales and counted piles pop up as "+1". It only reads the level; it decides
/// nothing but how it looks.
/// </summary>
public sealed class RaceStandingUI : Component, IShowsTexts
{
    public const float RowWidth = 220f;
    public const float RowHeight = 52f;
    public const float RowGap = 10f;

    private static readonly Color4 CardColor = new(0.11f, 0.13f, 0.11f, 1f);
    private static readonly Color4 EmptyBar = new(0.30f, 0.31f, 0.30f, 1f);
    private static readonly Color4 NextBaleFill = new(0.96f, 0.82f, 0.36f, 1f);
    private static readonly Color4 PopColor = new(1f, 0.86f, 0.30f, 1f);

    /// <summary>How much higher the count into the tub sounds when it is full than at its first pile.</summary>
    public const float CountPitchRise = 0.5f;

    public TextLabel? LevelLabel { get; set; }
    public Widget? Rows { get; set; }

    private readonly List<StandingRow> _rows = [];
    private LevelEngine? _shownEngine;
    private int _shownLevel = -1;

    /// <summary>One tub's card and what it shows.</summary>
    public sealed class StandingRow
    {
        public required UnloadArea Tub { get; init; }
        public required AbstractVehicleController[] Harvesters { get; init; }
        public required Panel Card { get; init; }
        public required ProgressBar Piles { get; init; }
        public required ProgressBar Carried { get; init; }
        public required TextLabel Name { get; init; }
        public required TextLabel Count { get; init; }
        public required MarkIcon Mark { get; init; }

        /// <summary>The panel under the card with the trolley and its count.</summary>
        public required Panel Carry { get; init; }
        public required TextLabel TrolleyCount { get; init; }

        /// <summary>The player's harvester and its progress toward the next bale; null on the rivals' cards.</summary>
        public AbstractVehicleController? Player { get; init; }
        public ProgressBar? NextBale { get; init; }
        public PopLabel? BalePop { get; init; }
        public PopLabel? TubPop { get; init; }
        internal (int Piles, int Carried, int Limit) Shown { get; set; } = (-1, -1, -1);
    }

    /// <summary>The cards shown now, in tub order.</summary>
    public IReadOnlyList<StandingRow> Shown => _rows;

    /// <summary>The pile bars shown now, in tub order.</summary>
    public IReadOnlyList<ProgressBar> Bars => _rows.Select(r => r.Piles).ToList();

    protected override void OnFrame()
    {
        var level = LevelController.CurrentLevelEngine;
        if (!IsAlive(level)) level = null;
        if (level != _shownEngine || (level is not null && level.UnloadAreas.Count != _rows.Count)) Rebuild(level);
        if (LevelLabel is not null && _shownLevel != LevelController.currentLevelIndex)
        {
            _shownLevel = LevelController.currentLevelIndex;
            LevelLabel.Text = LevelCaption.Of(_shownLevel + 1);
        }
        foreach (var row in _rows) Refresh(row);
    }

    public void ShowTexts()
    {
        if (LevelLabel is not null && _shownLevel >= 0) LevelLabel.Text = LevelCaption.Of(_shownLevel + 1);
        foreach (var row in _rows) row.Name.Text = NameLine(row.Player is not null, row.Tub.targetColor);
    }

    private static string NameLine(bool isPlayer, VehicleColor color) =>
        isPlayer ? Texts.Get("Hud.You", ("color", Palette.NameOf(color))) : Palette.NameOf(color);

    private void Rebuild(LevelEngine? level)
    {
        foreach (var row in _rows) row.Card.Owner.Destroy();
        _rows.Clear();
        _shownEngine = level;
        if (level is null || Rows is null) return;

        var tubs = level.UnloadAreas;
        var total = tubs.Count * RowWidth + Math.Max(0, tubs.Count - 1) * RowGap;
        // The strip is as wide as its cards, so at a large UI scale it shrinks only as much as they need.
        if (Owner.Get<Widget>() is { } strip) strip.Size = strip.Size with { X = total };
        var playerColor = level.playerController?.GetVehicleColor;
        AbstractVehicleController[] harvesters = [.. new AbstractVehicleController?[] { level.playerController }.Concat(level.aIVehicleControllers).OfType<AbstractVehicleController>()];
        for (var i = 0; i < tubs.Count; i++)
        {
            var x = -total / 2f + i * (RowWidth + RowGap) + RowWidth / 2f;
            _rows.Add(BuildRow(tubs[i], x, tubs[i].targetColor == playerColor ? level.playerController : null, harvesters));
        }
    }

    private StandingRow BuildRow(UnloadArea tub, float x, AbstractVehicleController? player, AbstractVehicleController[] harvesters)
    {
        var isPlayer = player is not null;
        var color = tub.targetColor;
        var paint = Palette.FieldOf(color);
        var card = Widget.Add<Panel>(Rows!.Owner, "Standing " + color, p =>
        {
            p.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(RowWidth, RowHeight));
            p.Origin = new Vector2(0.5f, 0.5f);
            p.Color = CardColor;
            p.Roundness = 0.35f;
            p.BlocksPointer = false;
            // The player's card is framed in white, so "which one is me" needs no colour either.
            p.OutlineColor = Color4.White;
            p.OutlineWidth = isPlayer ? 2f : 0f;
        });
        var mark = Widget.Add<MarkIcon>(card.Owner, "Mark", m =>
        {
            m.PlaceAt(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(24, 24));
            m.Origin = new Vector2(0f, 0.5f);
            m.Shape = Palette.MarkOf(color);
            m.Color = paint;
            m.OutlineColor = Color4.White;
            m.OutlineWidth = 1.5f;
        });
        var name = Widget.Add<TextLabel>(card.Owner, "Name", t =>
        {
            TopLine(t);
            t.FontSize = 17f;
            t.Alignment = TextAlignment.Left;
            t.Color = Color4.White;
            t.Text = NameLine(isPlayer, color);
        });
        var count = Widget.Add<TextLabel>(card.Owner, "Count", t =>
        {
            BarLine(t);
            t.FontSize = 17f;
            t.Alignment = TextAlignment.Right;
            t.Color = Color4.White;
        });
        var carried = Bar(card.Owner, "Carried", Color4.Lerp(paint, Color4.White, 0.6f), EmptyBar);
        var piles = Bar(card.Owner, "Piles", paint, Color4.Clear);
        var carry = Widget.Add<Panel>(card.Owner, "Carry", p =>
        {
            p.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0, 6), new Vector2(isPlayer ? RowWidth : 84, isPlayer ? 40 : 30));
            p.Origin = new Vector2(0.5f, 0f);
            p.Color = CardColor;
            p.Roundness = 0.35f;
            p.BlocksPointer = false;
        });
        var trolleyCount = TrolleyBadge.Build(carry.Owner, new Vector2(10, 0), paint, isPlayer ? 22 : 18);
        if (!isPlayer) carry.Owner.SwitchOff();
        return new StandingRow
        {
            Carry = carry,
            TrolleyCount = trolleyCount,
            Player = player,
            NextBale = isPlayer ? NextBaleBar(carry.Owner) : null,
            BalePop = isPlayer ? Pop(carry.Owner, "BalePop", new Vector2(0f, 0.5f), new Vector2(62, -10)) : null,
            TubPop = isPlayer ? Pop(card.Owner, "TubPop", new Vector2(1f, 0.5f), new Vector2(-8, -12)) : null,
            Tub = tub,
            Harvesters = [.. harvesters.Where(h => h.vehicle is not null && h.GetVehicleColor == color)],
            Card = card,
            Piles = piles,
            Carried = carried,
            Name = name,
            Count = count,
            Mark = mark,
        };
    }

    /// <summary>"Next bale" over a bar, right of the trolley: harvest units toward the next bale.</summary>
    private static ProgressBar NextBaleBar(SceneObject carry)
    {
        TranslatedText.Bind(Widget.Add<TextLabel>(carry, "NextBaleCaption", t =>
        {
            t.AnchorFrom = Vector2.Zero;
            t.AnchorTo = new Vector2(1f, 0.55f);
            t.Origin = new Vector2(0.5f, 0.5f);
            t.Size = new Vector2(-96, 0);
            t.Offset = new Vector2(38, 3);
            t.FontSize = 14f;
            t.Alignment = TextAlignment.Left;
            t.Color = Color4.White;
        }), "Hud.NextBale");
        return Widget.Add<ProgressBar>(carry, "NextBale", b =>
        {
            b.AnchorFrom = new Vector2(0f, 1f);
            b.AnchorTo = new Vector2(1f, 1f);
            b.Origin = new Vector2(0.5f, 1f);
            b.Offset = new Vector2(38, -7);
            b.Size = new Vector2(-96, 10);
            b.FillColor = NextBaleFill;
            b.BackColor = EmptyBar;
            b.Roundness = 1f;
        });
    }

    private static PopLabel Pop(SceneObject parent, string name, Vector2 anchor, Vector2 offset)
    {
        var label = Widget.Add<TextLabel>(parent, name, t =>
        {
            t.PlaceAt(anchor, offset, new Vector2(44, 28));
            t.Origin = new Vector2(0.5f, 0.5f);
            t.FontSize = 24f;
        });
        label.Owner.SwitchOff();
        return label.Owner.AddComponent<PopLabel>(p => p.Label = label);
    }

    /// <summary>
    /// The upper part of a card, right of its mark: the name has the whole width, so it still fits where the
    /// smallest text height makes it larger than the card's own size asks (a small window).
    /// </summary>
    private static void TopLine(TextLabel t)
    {
        t.AnchorFrom = Vector2.Zero;
        t.AnchorTo = new Vector2(1f, 0.55f);
        t.Origin = new Vector2(0.5f, 0.5f);
        t.Size = new Vector2(-46, -2);
        t.Offset = new Vector2(17, 2);
    }

    /// <summary>The lower part of a card, right of its mark: the bars, with the count at their right.</summary>
    private static void BarLine(TextLabel t)
    {
        t.AnchorFrom = new Vector2(0f, 0.55f);
        t.AnchorTo = Vector2.One;
        t.Origin = new Vector2(0.5f, 0.5f);
        t.Size = new Vector2(-46, 0);
        t.Offset = new Vector2(17, -1);
    }

    private static ProgressBar Bar(SceneObject card, string name, Color4 fill, Color4 back) =>
        Widget.Add<ProgressBar>(card, name, b =>
        {
            b.AnchorFrom = new Vector2(0f, 1f);
            b.AnchorTo = new Vector2(1f, 1f);
            b.Origin = new Vector2(0.5f, 1f);
            b.Offset = new Vector2(-8, -8);
            b.Size = new Vector2(-96, 11);
            b.FillColor = fill;
            b.BackColor = back;
            b.Roundness = 1f;
        });

    private void Refresh(StandingRow row)
    {
        if (!IsAlive(row.Tub)) return;
        if (row.NextBale is not null && IsAlive(row.Player))
        {
            row.NextBale.Value = NextBaleFillOf(row.Player!);
            // Under the level's title while it begins; there is nothing to carry before the start anyway.
            row.Carry.Owner.Switch(GameManager.Instance?.GameplayStarted == true || row.Player!.Scored > 0);
        }
        var piles = row.Tub.StackCount;
        var limit = row.Tub.StackLimit;
        var carried = 0;
        foreach (var h in row.Harvesters)
            if (IsAlive(h) && IsAlive(h.trolley)) carried += h.Scored;
        if ((piles, carried, limit) == row.Shown) return;
        var before = row.Shown;
        row.Shown = (piles, carried, limit);
        row.Piles.Value = limit > 0 ? (float)piles / limit : 0f;
        row.Carried.Value = limit > 0 ? (float)(piles + carried) / limit : 0f;
        row.Count.Text = piles.ToString(CultureInfo.InvariantCulture) + "/" + limit.ToString(CultureInfo.InvariantCulture);
        row.TrolleyCount.Text = carried.ToString(CultureInfo.InvariantCulture);
        if (row.Player is null) row.Carry.Owner.Switch(carried > 0);
        // Only changes seen while the card is up pop; a new card starts from what it finds.
        if (before.Limit < 0) return;
        if (carried > before.Carried && piles == before.Piles) row.BalePop?.Pop("+1", PopColor);
        if (piles > before.Piles && row.TubPop is not null)
        {
            row.TubPop.Pop("+1", PopColor);
            var pitch = 1f + CountPitchRise * (limit > 0 ? Math.Clamp((float)piles / limit, 0f, 1f) : 0f);
            GameManager.Instance?.audioManager?.PlaySound(SoundNames.TubCount, pitch);
        }
    }

    /// <summary>The share of the next bale the harvester has mown: its harvest units over the units a bale takes.</summary>
    public static float NextBaleFillOf(AbstractVehicleController harvester) =>
        harvester.GrassPerBundle > 0 ? (float)harvester.CollectedGrass / harvester.GrassPerBundle : 0f;
}
