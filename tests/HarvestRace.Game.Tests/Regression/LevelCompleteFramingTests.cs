using System.Numerics;
using HarvestRace.Game.Camera;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Hay;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Regression;

/// <summary>
/// Level 1's end view named the cow as its focus and never showed it: it looked at the place the cow had stood
/// while the cow jumped into the tub, where the player's trolley stood in the way and the cow went through it.
/// A won level 1 on the real loop: every frame of the feeding, the cow is in the middle of the view and nothing
/// of the player's harvester overlaps it.
/// </summary>
public sealed class LevelCompleteFramingTests
{
    [Fact]
    public void While_the_cow_eats_the_view_shows_it_and_the_players_harvester_stands_clear()
    {
        using var run = new RaceRun(autoplay: false);
        run.Start();
        var level = run.Level;
        var player = level.playerController!;
        var tub = level.PlayersUnloadArea!;
        var cow = tub.Owner.FindInChildren<CowScript>()!.Owner;
        for (var i = 0; i < level.MaxGrassHay; i++) player.trolley.PlaceGrassBale(player.GetVehicleColor);
        run.Engine.RunSeconds(1f);
        player.UnloadGrassHay(tub);
        var cine = run.Engine.FindFirst<CinematicCameraController>()!;
        Assert.True(run.Until(() => cine.FocusTarget is not null, 5), "no win");

        var frames = 0;
        var shown = run.Until(() =>
        {
            frames++;
            var view = cine.cineCamera!;
            var head = cow.Transform.Position + TubTemplate.CowHead;
            var at = view.ViewportPoint(head, 16f / 9f);
            Assert.True(at.Z > 0f && MathF.Abs(at.X) < 0.5f && MathF.Abs(at.Y) < 0.5f, $"frame {frames}: the cow's head is at {at}");
            AssertApart(cow.Transform.Position, TubTemplate.CowVisibleSize, player.vehicle.Transform, HarvesterTemplate.BodySize, frames);
            AssertApart(cow.Transform.Position, TubTemplate.CowVisibleSize, player.trolley.Transform, TrolleyTemplate.BedSize, frames);
            return run.Hud.resultUI!.Owner.IsLive;
        }, 20);
        Assert.True(shown, "no result panel after the feeding");
        Assert.True(frames > 60);
    }

    /// <summary>Seen from above, the cow's box and the part's turned box do not overlap (a test on the part's own axes and the world's).</summary>
    private static void AssertApart(Vector3 cow, Vector3 cowSize, Transform part, Vector3 partSize, int frame)
    {
        var reach = new Vector2(partSize.X, partSize.Z).Length() / 2f + new Vector2(cowSize.X, cowSize.Z).Length() / 2f;
        var apart = Vector2.Distance(new Vector2(cow.X, cow.Z), new Vector2(part.Position.X, part.Position.Z));
        Assert.True(apart > reach, $"frame {frame}: the cow is {apart:0.00} from {part.SceneObject.Name}, nearer than {reach:0.00}");
    }
}
