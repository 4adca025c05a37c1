/*
 * Checks how a trolley gains, unloads, loses and resets its hay bales, in engine time. Bales puts
 * bales on through the harvester's controller and names them by their place in the stack; Stack
 * reads them back from the trolley's container. The tests then start an unload into a tub, a crash
 * or a reset, run the engine for set times and compare the trolley, the tub, the sounds and the
 * reported level results. Many run times sit just before or just after a moment when a bale is due
 * to land or vanish, so a change to the jump or interval times shifts the expected numbers.
 */
using System.Numerics;
using HarvestRace.Game.Hay;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour;

public sealed class TrolleyTests
{
    /// <summary>
    /// The list is a snapshot, so it keeps the bales even after they have left the container. Index
    /// 0 is the bottom bale.
    /// </summary>
    private static List<SceneObject> Stack(Trolley trolley) =>
        trolley.stackContainer.Transform.Children.Select(c => c.SceneObject).ToList();

    /// <summary>
    /// One harvest value of 180 makes one bale here, so count calls give count bales. They are
    /// still jumping on when this returns; a test that needs them at rest runs about a second
    /// first.
    /// </summary>
    private static void Bales(Rig rig, int count)
    {
        for (var i = 0; i < count; i++) rig.Controller.SetHarvestValue(180);
        // Names by height, so a test can see which one leaves first.
        var stack = Stack(rig.Trolley);
        for (var i = 0; i < stack.Count; i++) stack[i].Name = $"bale {i}";
    }

    [Fact]
    public void Bales_jump_from_the_side_onto_the_stack_in_one_second()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        farm.Level(rig);

        rig.Controller.SetHarvestValue(180);
        var first = Stack(rig.Trolley)[0];
        // Read before any frame has run, so this is the point the jump starts from, 3 units to the
        // side of the stack.
        Assert.Equal(new Vector3(-3, 0, 0), first.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, first.Transform.LocalRotation);
        for (var i = 0; i < 4; i++) rig.Controller.SetHarvestValue(180);
        Assert.Equal(5, rig.Trolley.GrassHay);

        farm.Engine.RunSeconds(0.5f);
        Assert.True(first.Transform.LocalPosition.Y > 1f, "the bale is in the air half-way");
        // 0.5 + 0.51 = 1.01 s in all, just past the one-second jump.
        farm.Engine.RunSeconds(0.51f);

        var heights = Stack(rig.Trolley).Select(b => b.Transform.LocalPosition).ToArray();
        Assert.Equal(Vector3.Zero, heights[0]);
        // The fifth bale rests four steps above the first: 4 x 0.38 = 1.52 when the steps are
        // even.
        Assert.Equal(new Vector3(0, 1.52f, 0), heights[4]);
        Assert.Equal(5, farm.Count("Stackload"));
    }

    [Fact]
    public void An_AI_trolley_stacks_in_silence()
    {
        using var farm = new Farm();
        var player = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        var ai = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, new Vector3(30, 0, 0));
        farm.Level(player);

        ai.Controller.SetHarvestValue(180);
        ai.Trolley.UnloadGassBale(farm.Tub(VehicleColor.Blue, new Vector3(30, 0, 30), limit: 5));
        farm.Engine.RunSeconds(1f);

        Assert.Equal(0, farm.Count("Stackload"));
        Assert.Equal(0, farm.Count("StackUnload"));
    }

    [Fact]
    public void Five_bales_into_a_tub_of_limit_three_with_one_pile_fill_it_with_the_second()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        farm.Level(rig);
        var tub = farm.Tub(VehicleColor.Red, new Vector3(20, 0, 0), limit: 3);
        tub.AddPileInTub();
        Bales(rig, 5);
        farm.Engine.RunSeconds(1.1f);
        var gone = new List<string>();
        // Stack gives a copied list, and the probes share one list, so gone records the order in
        // which bales are destroyed.
        foreach (var bale in Stack(rig.Trolley)) bale.AddComponent<RemovalProbe>(p => p.Into = gone);
        // Game time runs at half speed: bales leave every 0.2 s of real time, each jump takes 0.4 s of it.
        farm.Engine.Clock.TimeScale = 0.5f;

        rig.Controller.UnloadGrassHay(tub);
        rig.Controller.UnloadGrassHay(tub); // ignored while the first unload runs

        // The first bale leaves at once and needs 0.4 s of real time, so at 0.38 s nothing has
        // landed.
        farm.Engine.RunSeconds(0.38f);
        Assert.Empty(gone);
        // At 0.43 s the top bale is in: the tub's own pile plus one makes 2 of 3, so no result is
        // reported yet.
        farm.Engine.RunSeconds(0.05f);
        Assert.Equal(["bale 4"], gone);
        Assert.Equal(2, tub.StackCount);
        Assert.Empty(farm.Completions);

        // At 0.63 s the second bale, which left at 0.2 s and was due at 0.6 s, brings the tub to
        // its limit of 3 and reports the win.
        farm.Engine.RunSeconds(0.2f);
        Assert.Equal(["bale 4", "bale 3"], gone);
        Assert.Equal(3, tub.StackCount);
        Assert.Equal([true], farm.Completions);

        // The last three bales leave at 0.4, 0.6 and 0.8 s and are in by 1.2 s, well before this
        // ends at 1.63 s.
        farm.Engine.RunSeconds(1f);
        Assert.Equal(["bale 4", "bale 3", "bale 2", "bale 1", "bale 0"], gone);
        Assert.Equal(3, tub.StackCount);
        Assert.Equal(3, tub.stackContainer!.Transform.ChildCount);
        // A full tub takes no more piles, yet bales that land in it still report: one result from
        // the bale that filled it and three from those after it.
        Assert.Equal([true, true, true, true], farm.Completions);
        // Two sounds for five bales, matching the two that found room in the tub.
        Assert.Equal(2, farm.Count("StackUnload"));
        Assert.False(rig.Trolley.isUnloading);
        Assert.Equal(0, rig.Trolley.GrassHay);
    }

    [Fact]
    public void An_AI_trolley_that_fills_a_tub_makes_the_player_lose()
    {
        using var farm = new Farm();
        var player = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        var ai = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, new Vector3(30, 0, 0));
        farm.Level(player);
        var tub = farm.Tub(VehicleColor.Blue, new Vector3(30, 0, 20), limit: 1);
        Bales(ai, 1);

        ai.Controller.UnloadGrassHay(tub);
        farm.Engine.RunSeconds(0.5f);

        // The same filled tub gives false here, because the trolley belongs to the AI and not to
        // the player.
        Assert.Equal([false], farm.Completions);
    }

    [Fact]
    public void A_crash_throws_every_bale_off_to_land_near_by_and_vanish_two_seconds_later()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Yellow, VehicleOwner.AI, new Vector3(0, 0.5f, 0));
        Bales(rig, 6);
        farm.Engine.RunSeconds(1.1f);
        // Bales and places are noted before the crash, since thrown bales lose their parent and
        // Stack would no longer find them.
        var bales = Stack(rig.Trolley);
        var before = bales.Select(b => b.Transform.Position).ToArray();

        rig.Trolley.Crashed();

        Assert.Equal(0, rig.Trolley.GrassHay);
        Assert.All(bales, b => Assert.Null(b.Transform.Parent));
        // Just past the 0.8 s flight, when the bales lie at the trolley's height, within 10 units
        // of where they were along X and Z.
        farm.Engine.RunSeconds(0.81f);
        var y = rig.TrolleyTransform.Position.Y;
        for (var i = 0; i < bales.Count; i++)
        {
            var p = bales[i].Transform.Position;
            Assert.Equal(y, p.Y, 3);
            Assert.InRange(p.X - before[i].X, -10f, 10f);
            Assert.InRange(p.Z - before[i].Z, -10f, 10f);
            Assert.False(bales[i].IsDestroyed);
        }
        // 0.81 + 1.95 = 2.76 s after the crash, just short of 0.8 s of flight plus 2 s of lying.
        // The next 0.1 s passes that 2.8 s mark.
        farm.Engine.RunSeconds(1.95f);
        Assert.All(bales, b => Assert.False(b.IsDestroyed));
        farm.Engine.RunSeconds(0.1f);
        Assert.All(bales, b => Assert.True(b.IsDestroyed));
    }

    [Fact]
    public void A_crash_while_unloading_leaves_the_stack_and_the_unload_alone()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        farm.Level(rig);
        var tub = farm.Tub(VehicleColor.Red, new Vector3(10, 0, 0), limit: 10);
        Bales(rig, 4);
        rig.Controller.UnloadGrassHay(tub);

        rig.Trolley.Crashed();
        // With an unload under way the crash neither empties the count nor stops the bales, so all
        // four still reach the tub.
        Assert.Equal(4, rig.Trolley.GrassHay);
        farm.Engine.RunSeconds(1f);

        Assert.Equal(4, tub.StackCount);
    }

    [Fact]
    public void Resetting_during_an_unload_clears_the_stack_and_the_next_entry_starts_afresh()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        farm.Level(rig);
        var tub = farm.Tub(VehicleColor.Red, new Vector3(10, 0, 0), limit: 10);
        Bales(rig, 4);
        rig.Controller.UnloadGrassHay(tub);
        // At normal speed bales leave every 0.1 s and fly 0.2 s: the first lands at 0.2 s and the
        // second is only due at 0.3 s.
        farm.Engine.RunSeconds(0.3f);
        Assert.True(rig.Trolley.isUnloading);

        rig.Trolley.ResetTrolley();
        Assert.False(rig.Trolley.isUnloading);
        Assert.Equal(0, rig.Trolley.GrassHay);
        farm.Engine.RunSeconds(1f);
        var piles = tub.StackCount;
        // Still one pile a second after the reset, so bales that had not landed by then add
        // nothing to the tub.
        Assert.Equal(1, piles);

        Bales(rig, 2);
        rig.Controller.UnloadGrassHay(tub);
        farm.Engine.RunSeconds(1f);
        // Two more piles show that the reset also cleared the unloading state, which would
        // otherwise make the trolley ignore this entry.
        Assert.Equal(piles + 2, tub.StackCount);
    }

    // overlay on, developer switch given, whether G throws the bales off
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void The_G_key_throws_off_the_bales_of_every_trolley_for_a_developer_only(bool overlay, bool developer, bool throws)
    {
        using var farm = new Farm();
        var a = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        var b = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, new Vector3(20, 0, 0));
        farm.Level(a);
        Bales(a, 2);
        Bales(b, 3);
        farm.Engine.RunFrames(2);
        Assert.Equal(2, a.Trolley.GrassHay);

        farm.Engine.Debug.Enabled = overlay;
        farm.Engine.Debug.DeveloperMode = developer;
        farm.Engine.Input.SetKey(Key.G, true);
        // One frame is enough for the held key to be read.
        farm.Engine.RunFrames(1);

        Assert.Equal(throws ? 0 : 2, a.Trolley.GrassHay);
        Assert.Equal(throws ? 0 : 3, b.Trolley.GrassHay);
        // G throws the bales off without crashing the harvester itself.
        Assert.True(a.Controller.IsAlive);
    }

    /// <summary>Writes its object's name when the object is torn down.</summary>
    private sealed class RemovalProbe : Component
    {
        /// <summary>
        /// The test replaces this list with its own when it adds the component, so all probes write
        /// to the same one.
        /// </summary>
        public List<string> Into = [];

        protected override void OnDeactivated()
        {
            // Deactivation alone is not enough to count as removal, hence the check that the owner
            // is really destroyed.
            if (Owner.IsDestroyed) Into.Add(Owner.Name);
        }
    }
}
