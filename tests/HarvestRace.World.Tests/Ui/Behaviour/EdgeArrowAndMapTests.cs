using System.Numerics;
using HarvestRace.World.Ui;

namespace HarvestRace.World.Tests.Ui.Behaviour;

/// <summary>Where an edge arrow stands in its rectangle, and how a map fits its area into its own.</summary>
public sealed class EdgeArrowAndMapTests
{
    private static readonly UiRect Screen = new(0, 0, 1280, 720);

    [Theory]
    // from (fraction), direction → the badge's centre with an inset of 40
    [InlineData(0.5f, 0.5f, 1f, 0f, 1240f, 360f)] // right, along the middle
    [InlineData(0.5f, 0.5f, 0f, -1f, 640f, 40f)] // up
    [InlineData(0.5f, 0.5f, -3f, 3f, 320f, 680f)] // down-left at 45°: the bottom edge comes first on a wide screen
    [InlineData(0.25f, 0.5f, 1f, 0f, 1240f, 360f)] // from left of the middle: still the right edge, level with the start
    [InlineData(-1f, 2f, 0f, -1f, 40f, 40f)] // a start off the screen is brought inside first
    [InlineData(0.5f, 0.5f, 0f, 0f, 640f, 360f)] // no direction: it stays at the start and points nowhere
    public void The_arrow_stands_where_its_line_meets_the_inset_edge(float fx, float fy, float dx, float dy, float x, float y)
    {
        var scene = new UiScene();
        var arrow = scene.Add<EdgeArrow>("Arrow", 0, 0, 1280, 720);
        arrow.From = new Vector2(fx, fy);
        arrow.Direction = new Vector2(dx, dy);
        arrow.Inset = 40f;
        var (centre, pointing) = arrow.Placement(Screen, 1f);
        Assert.Equal(x, centre.X, 2);
        Assert.Equal(y, centre.Y, 2);
        if (dx == 0f && dy == 0f) Assert.Equal(Vector2.Zero, pointing);
        else Assert.Equal(1f, pointing.Length(), 4);
    }

    [Fact]
    public void The_map_fits_its_area_without_stretching_north_up()
    {
        var scene = new UiScene();
        var map = scene.Add<MarkMap>("Map", 0, 0, 200, 100);
        map.AreaMin = new Vector2(-30, -30);
        map.AreaMax = new Vector2(30, 30);
        map.Padding = 0f;
        var rect = new UiRect(0, 0, 200, 100);
        // A square area in a wide rectangle: as tall as it, centred across.
        Assert.Equal(new Vector2(50, 0), map.ToScreen(new Vector2(-30, 30), rect, 1f));
        Assert.Equal(new Vector2(150, 100), map.ToScreen(new Vector2(30, -30), rect, 1f));
        Assert.Equal(new Vector2(100, 50), map.ToScreen(Vector2.Zero, rect, 1f));
    }
}
