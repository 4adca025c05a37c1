/*
 * Polls the current level each frame and mirrors it in a centred row of bars. OnFrame rebuilds the
 * rows when the level engine or its number of tubs changes, then refreshes each row from its tub.
 * The engine, level index and numbers last shown are remembered, so scene objects and texts are
 * remade only after a change.
 */
using System.Globalization;
using System.Numerics;
using HarvestRace.World;

namespace HarvestRace.Game;

/// <summary>
/// The race standing strip: one bar per tub of the running level, in the tub's colour, filled by its piles
/// against the stack limit, and the level number beside it. It only reads the level; it decides nothing.
/// </summary>
public sealed class RaceStandingUI : Component
{
    public const float RowWidth = 190f;
    public const float RowHeight = 30f;
    public const float RowGap = 12f;

    public TextLabel? LevelLabel { get; set; }
    public Widget? Rows { get; set; }

    private readonly List<Row> _rows = [];
    private LevelEngine? _shownEngine;
    private int _shownLevel = -1;

    private sealed class Row
    {
        public required UnloadArea Tub;
        public required ProgressBar Bar;
        public required TextLabel Count;
        /// <summary>
        /// Starting at -1, which no pile count equals, makes the first Refresh of a new row fill in
        /// its bar and text.
        /// </summary>
        public int ShownCount = -1;
        public int ShownLimit = -1;
    }

    protected override void OnFrame()
    {
        var level = LevelController.CurrentLevelEngine;
        // An engine that is no longer alive counts as no level, so its rows are cleared rather
        // than read.
        if (!IsAlive(level)) level = null;
        // The count comparison catches tubs added or removed while the engine stays the same.
        if (level != _shownEngine || (level is not null && level.UnloadAreas.Count != _rows.Count)) Rebuild(level);
        if (LevelLabel is not null && _shownLevel != LevelController.currentLevelIndex)
        {
            _shownLevel = LevelController.currentLevelIndex;
            // The index counts from zero, so index 0 reads "Level 1".
            LevelLabel.Text = "Level " + (_shownLevel + 1).ToString(CultureInfo.InvariantCulture);
        }
        foreach (var row in _rows) Refresh(row);
    }

    private void Rebuild(LevelEngine? level)
    {
        foreach (var row in _rows) row.Bar.Owner.Destroy();
        _rows.Clear();
        _shownEngine = level;
        if (level is null || Rows is null) return;

        var tubs = level.UnloadAreas;
        var total = tubs.Count * RowWidth + Math.Max(0, tubs.Count - 1) * RowGap;
        var playerColor = level.playerController?.GetVehicleColor;
        for (var i = 0; i < tubs.Count; i++)
        {
            var tub = tubs[i];
            // Bar centres are spread evenly about the parent's middle: three tubs give a total of
            // 594, so x is -202, 0 and 202.
            var x = -total / 2f + i * (RowWidth + RowGap) + RowWidth / 2f;
            var barObject = new SceneObject(Engine, "Standing " + tub.targetColor, Rows.Owner);
            var bar = barObject.AddComponent<ProgressBar>(b =>
            {
                b.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(RowWidth, RowHeight));
                b.Origin = new Vector2(0.5f, 0.5f);
                b.FillColor = Palette.Of(tub.targetColor);
                // A dark shade of the same colour, so an empty tub's bar still says whose it is.
                b.BackColor = Palette.Of(tub.targetColor).Scaled(0.35f) with { A = 0.75f };
                b.Roundness = 1f;
            });
            // Without a player controller playerColor is null and no bar is marked. On the
            // player's bar the count moves left to leave the right end for "YOU".
            var isPlayer = tub.targetColor == playerColor;
            var count = new SceneObject(Engine, "Count", barObject).AddComponent<TextLabel>(t =>
            {
                t.Stretch(left: 12, right: 12);
                t.FontSize = 20f;
                t.Color = Color4.White;
                t.Alignment = isPlayer ? TextAlignment.Left : TextAlignment.Center;
            });
            if (isPlayer)
            {
                new SceneObject(Engine, "You", barObject).AddComponent<TextLabel>(t =>
                {
                    t.Stretch(left: 12, right: 12);
                    t.FontSize = 20f;
                    t.Color = Color4.White;
                    t.Alignment = TextAlignment.Right;
                    t.Text = "YOU";
                });
            }
            _rows.Add(new Row { Tub = tub, Bar = bar, Count = count });
        }
    }

    private static void Refresh(Row row)
    {
        // A tub can go before the next rebuild; its bar then keeps the last values shown.
        if (!IsAlive(row.Tub)) return;
        var count = row.Tub.StackCount;
        var limit = row.Tub.StackLimit;
        if (count == row.ShownCount && limit == row.ShownLimit) return;
        row.ShownCount = count;
        row.ShownLimit = limit;
        // The cast keeps the fraction, so 3 of 12 gives 0.25; a limit of zero shows an empty bar
        // instead of dividing by it.
        row.Bar.Value = limit > 0 ? (float)count / limit : 0f;
        row.Count.Text = count.ToString(CultureInfo.InvariantCulture) + " / " + limit.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The bars shown now, in tub order, for tests and the renderer's checks.</summary>
    public IReadOnlyList<ProgressBar> Bars => _rows.Select(r => r.Bar).ToList();
}
