/*
 * Plays real races through RaceRun and checks what the HUD shows over them. One test lets autoplay
 * carry a race to its result panel while watching the banner. The other pauses a race and projects
 * the harvester's box onto the screen, to compare it with the pause card's rectangle at two aspect
 * ratios.
 */
using System.Numerics;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Hud;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Media;
using HarvestRace.World.Platform;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Tests.Regression;

/// <summary>
/// Two HUD faults seen in play: the "You are BLUE" banner came back whenever play stopped (a crash, the win) and
/// covered the tub, and the pause card sat over the middle of the view, where the player's harvester is.
/// </summary>
public sealed class BeginBannerAndPauseCardTests
{
    [Fact]
    public void The_colour_banner_shows_at_the_begin_only_not_when_the_race_ends()
    {
        using var run = new RaceRun(autoplay: true);
        var banner = run.Hud.Owner.FindInChildren<PlayerColorUI>()!.Banner!;
        Assert.True(run.Until(() => banner.IsLive, 10), "no banner at the begin");
        Assert.True(run.Until(() => run.Playing, 30));
        // Set inside the polled condition and never cleared, so a banner that shows only briefly
        // between the start and the result panel still counts.
        var seenAfterStart = false;
        var ended = run.Until(() =>
        {
            seenAfterStart |= banner.IsLive;
            return run.Hud.resultUI!.Owner.IsLive;
        }, 400);
        Assert.True(ended, "the race never ended");
        Assert.False(seenAfterStart, "the banner came back after the start");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_pause_card_leaves_the_players_harvester_in_view(int width, int height)
    {
        using var run = new RaceRun(autoplay: false);
        run.Engine.Ui.ScreenSize = new Vector2(width, height);
        run.Start();
        run.Engine.RunSeconds(1f);
        run.Engine.Input.Tap(Key.Escape);
        run.Engine.RunFrames(2);
        var pause = run.Hud.PausePanel!;
        Assert.True(pause.IsPanelShown);
        var panels = new List<Panel>();
        pause.Panel!.FindAllInChildren(panels);
        // Single throws unless exactly one panel has this name, so a renamed card fails here
        // instead of passing unchecked.
        var card = panels.Single(p => p.Owner.Name == "Card");
        var rect = card.ScreenRect;
        var views = new List<CameraView>();
        run.Engine.FindAll(views);
        // The view with the highest Priority is taken as the one the player sees.
        var view = views.OrderByDescending(v => v.Priority).First();
        var body = run.Level.playerController!.vehicle.Transform;
        var size = HarvesterTemplate.BodySize;
        var screen = new Vector2(width, height);
        foreach (var x in new[] { -0.5f, 0.5f })
            foreach (var z in new[] { -0.5f, 0.5f })
            {
                // Factors of ±0.5 give the four corners of the body's footprint, raised to its
                // full height.
                var corner = body.ToWorldPoint(new Vector3(x * size.X, size.Y, z * size.Z));
                var v = view.ViewportPoint(corner, screen.X / screen.Y);
                // Viewport coordinates run from -1 to 1 with Y up, pixels from the top left: at
                // 1280 by 720, (0, 0) becomes (640, 360) and Y = 1 becomes 0.
                var p = new Vector2((v.X + 1f) / 2f * screen.X, (1f - v.Y) / 2f * screen.Y);
                // A corner off the screen would miss the card trivially, so it must be on screen
                // first.
                Assert.InRange(p.X, 0, screen.X);
                Assert.InRange(p.Y, 0, screen.Y);
                Assert.False(rect.Contains(p), $"the pause card {rect} covers the harvester at {p}");
            }
    }
}
