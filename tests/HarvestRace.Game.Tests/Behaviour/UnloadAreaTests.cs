/*
 * Drives the unloading tub on a small simulated farm, from a harvester carrying bales into it to a
 * cow eating the finished stack. Each test builds its own Farm, places a tub and sometimes a
 * harvester, advances the engine by seconds or frames, then reads counts, positions and sounds.
 * Piles can arrive by driving through the tub after farm.Begin, or directly through AddPileInTub,
 * which needs no vehicle. Timings assume 60 frames per second.
 */
using System.Numerics;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour;

public sealed class UnloadAreaTests
{
    [Theory]
    [InlineData(VehicleColor.Red, "Player", true)]
    [InlineData(VehicleColor.Blue, "Player", false)]
    [InlineData(VehicleColor.Red, SceneObject.NoTag, false)]
    public void A_harvester_of_the_tubs_colour_that_drives_in_unloads(VehicleColor tubColor, string bodyTag, bool unloads)
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        // With no sensor rays the harvester cannot swerve, so it holds a straight line along Z and
        // is certain to meet the tub at z = 12.
        rig.Body.totalSensor = 0;
        rig.Body.Owner.Tag = bodyTag;
        farm.Level(rig);
        var tub = farm.Tub(tubColor, new Vector3(0, 0, 12), limit: 10, withCow: false);
        // 180 units make one bale and a call makes at most one, so three calls load exactly three
        // bales.
        for (var i = 0; i < 3; i++) rig.Controller.SetHarvestValue(180);
        // Gameplay has not begun, so the harvester stays at the origin during this run and the
        // drive starts from a known place.
        farm.Engine.RunSeconds(1.1f);
        farm.Begin();

        farm.Engine.RunSeconds(2.5f);

        // Guards the two negative cases: a harvester that never reached the tub would also leave 0
        // piles and 3 bales.
        Assert.True(rig.BodyTransform.Position.Z > 14f, "the harvester has driven through the tub");
        Assert.Equal(unloads ? 3 : 0, tub.StackCount);
        Assert.Equal(unloads ? 0 : 3, rig.Trolley.GrassHay);
        // Three piles against a limit of 10 leave the tub unfilled, so no result may be reported.
        Assert.Empty(farm.Completions);
    }

    [Fact]
    public void A_trolley_entering_the_tub_starts_nothing()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        farm.Level(rig);
        var tub = farm.Tub(VehicleColor.Red, new Vector3(0, 0, 30), limit: 10, withCow: false);
        // A stray vehicle body on the trolley layer is ignored too: the layer decides, not the component.
        rig.Controller.SetHarvestValue(180);
        rig.Body.Owner.Layer = ContentLayers.Trolleys;
        rig.BodyTransform.Position = new Vector3(0, 0, 30);
        rig.TrolleyTransform.Position = new Vector3(0, 0, 31);

        // Begin is not called, so the parts stay where they were put, inside the tub, while the
        // engine still processes contacts.
        farm.Engine.RunSeconds(1f);

        Assert.Equal(0, tub.StackCount);
        Assert.Equal(1, rig.Trolley.GrassHay);
    }

    [Fact]
    public void Piles_grow_at_their_heights_with_a_puff_behind_each()
    {
        using var farm = new Farm();
        var tub = farm.Tub(VehicleColor.Green, new Vector3(5, 0, 5), limit: 10);
        var stack = tub.stackContainer!.Transform;

        tub.AddPileInTub();
        // The puff sits 5 units behind the new pile on Z and moves with each pile, so it is
        // checked before the next one is added.
        Assert.Equal(stack.GetChild(0).Position + new Vector3(0, 0, -5), tub.smoke_PE!.Transform.Position);
        Assert.True(tub.smoke_PE.IsPlaying);
        tub.AddPileInTub();
        // Pile n, counted from zero, sits n * y_gap above the container. With two piles in place
        // the next is the third, at 2 * y_gap.
        Assert.Equal(stack.Position + new Vector3(0, 2 * tub.y_gap, 0), tub.GetNextPilePosition);
        tub.AddPileInTub();

        Assert.Equal(3, tub.StackCount);
        Assert.Equal([0f, tub.y_gap, 2 * tub.y_gap], stack.Children.Select(c => c.LocalPosition.Y));
        var pile = stack.GetChild(2).SceneObject;
        var peak = 0f;
        // Samples every frame for half a second because the overshoot is brief: a check at the end
        // alone would see only the final scale of 2.5.
        for (var i = 0; i < 30; i++)
        {
            farm.Engine.RunFrames(1);
            peak = MathF.Max(peak, pile.Transform.LocalScale.X);
        }
        Assert.True(peak > 2.5f, "the elastic ease overshoots");
        Assert.Equal(new Vector3(2.5f), pile.Transform.LocalScale);
    }

    [Fact]
    public void Init_empties_the_tub_and_sets_its_limit()
    {
        using var farm = new Farm();
        var tub = farm.Tub(VehicleColor.Green, Vector3.Zero, limit: 3);
        // One call more than the limit of 3, so the init has to clear a tub that was asked to take
        // too much.
        for (var i = 0; i < 4; i++) tub.AddPileInTub();

        tub.InitUnloadArea(10);

        Assert.Equal(0, tub.stackContainer!.Transform.ChildCount);
        Assert.Equal(0, tub.StackCount);
        Assert.Equal(10, tub.StackLimit);
        Assert.False(tub.smoke_PE!.IsPlaying);
        Assert.Equal(tub.stackContainer.Transform.Position, tub.GetNextPilePosition);
    }

    [Fact]
    public void Only_the_tubs_own_colour_gets_its_position()
    {
        using var farm = new Farm();
        var tub = farm.Tub(VehicleColor.Yellow, new Vector3(3, 0, -8), limit: 3);

        Assert.Equal(new Vector3(3, 0, -8), tub.GetTubDirection(VehicleColor.Yellow));
        // Another colour gets null rather than a zero vector, which could be taken for a tub at
        // the origin.
        Assert.Null(tub.GetTubDirection(VehicleColor.Red));
    }

    [Fact]
    public void The_cow_jumps_on_the_top_pile_and_eats_down_at_its_pace()
    {
        using var farm = new Farm();
        var tub = farm.Tub(VehicleColor.Red, Vector3.Zero, limit: 3);
        for (var i = 0; i < 3; i++) tub.AddPileInTub();
        // Lets the growth of the piles finish, which takes up to half a second, before their
        // positions are recorded.
        farm.Engine.RunSeconds(0.6f);
        var cow = tub.cowScript!;
        var animPara = AnimationController.ParameterId("animPara");
        // Copied to an array so the later checks look at these same objects whatever feeding does
        // to the stack.
        var piles = tub.stackContainer!.Transform.Children.Select(c => c.SceneObject).ToArray();
        var topSpot = piles[2].Transform.Position + new Vector3(0, -0.5f, 0);
        var fedAt = -1.0;
        var taps = new List<double>();
        var start = farm.Engine.Clock.RealTime;

        tub.FeedCow(() => fedAt = farm.Engine.Clock.RealTime - start);
        Assert.Equal(1, cow.animator!.GetInt(animPara));
        Assert.Equal(1, farm.Count("Cow"));

        // Five seconds leave room for the whole meal: first bite at 2.0 s, then 2.7 and 3.4, and
        // the callback at about 4.1, which is 3 * 0.7 after the first bite.
        for (var i = 0; i < 60 * 5; i++)
        {
            // Stepping one frame at a time and comparing the count dates each bite to its frame.
            var before = farm.Count("Tap");
            farm.Engine.RunFrames(1);
            if (farm.Count("Tap") > before) taps.Add(farm.Engine.Clock.RealTime - start);
            if (i == 60) // one frame after the 1 s jump
            {
                Assert.Equal(topSpot, cow.Transform.Position);
                Assert.Equal(0, cow.animator.GetInt(animPara));
            }
        }

        Assert.Equal(3, taps.Count);
        Assert.Equal(2.0, taps[0], 1);
        Assert.Equal(0.7, taps[1] - taps[0], 1);
        Assert.Equal(0.7, taps[2] - taps[1], 1);
        Assert.Equal(2.1, fedAt - taps[0], 1);
        // Eaten piles are switched off, not removed, so StackCount stays at 3 until
        // ResetUnloadArea clears the container. The reset keeps the limit.
        Assert.All(piles, p => Assert.False(p.IsOn));
        Assert.Equal(3, tub.StackCount);
        Assert.Equal(piles[0].Transform.Position + new Vector3(0, -0.5f, 0), cow.Transform.Position);
        Assert.Equal(1, farm.Count("Cow"));

        tub.ResetUnloadArea();
        Assert.Equal(0, tub.stackContainer.Transform.ChildCount);
        Assert.Equal(3, tub.StackLimit);
    }

    [Fact]
    public void Without_a_cow_feeding_does_nothing()
    {
        using var farm = new Farm();
        var tub = farm.Tub(VehicleColor.Red, Vector3.Zero, limit: 3, withCow: false);
        tub.AddPileInTub();
        var called = false;

        tub.FeedCow(() => called = true);
        // Longer than a full three-pile meal, so a callback that came late would still be caught.
        farm.Engine.RunSeconds(5f);

        Assert.False(called);
        Assert.Equal(0, farm.Count("Cow"));
    }
}
