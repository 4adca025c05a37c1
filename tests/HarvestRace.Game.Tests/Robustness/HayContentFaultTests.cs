/*
 * Takes away the templates or the capacity that hay handling draws on and checks that play goes
 * on: the level still completes, no bale appears, and the win sequence still calls back. Each test
 * builds a small Farm, acts on a rig or tub directly, then runs the engine so that work spread
 * over frames can finish.
 */
using System.Numerics;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Tests.Robustness;

public sealed class HayContentFaultTests
{
    [Fact]
    public void A_tub_without_pile_templates_still_fills_and_ends_the_level()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        farm.Level(rig);
        var tub = farm.Tub(VehicleColor.Red, new Vector3(10, 0, 0), limit: 2);
        tub.grassHayPrefab = [];
        // Two loads of 180 match the tub's limit of 2, so unloading them fills it exactly.
        rig.Controller.SetHarvestValue(180);
        rig.Controller.SetHarvestValue(180);

        rig.Controller.UnloadGrassHay(tub);
        farm.Engine.RunSeconds(1f);

        Assert.Equal(2, tub.StackCount);
        Assert.Equal([true], farm.Completions);
        Assert.Contains(farm.LogLines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("UnloadArea -- AddPileInTub", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trolley_without_bale_templates_makes_no_bale(bool emptyArray)
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Yellow, VehicleOwner.Player, Vector3.Zero);
        rig.Trolley.coloredBales = emptyArray ? [] : null;

        rig.Controller.SetHarvestValue(180);
        farm.Engine.RunFrames(2);

        Assert.Equal(0, rig.Trolley.GrassHay);
        // The harvested amount is used up even though no bale came of it, so it does not pile up
        // for a later attempt.
        Assert.Equal(0, rig.Controller.CollectedGrass);
    }

    [Fact]
    public void Feeding_an_empty_tub_goes_on_with_the_win_sequence()
    {
        using var farm = new Farm();
        var tub = farm.Tub(VehicleColor.Red, Vector3.Zero, limit: 0);
        var called = 0;

        tub.FeedCow(() => called++);
        farm.Engine.RunSeconds(3f);

        // Exactly one call: none would stall the win sequence, and a second would run its next
        // step twice.
        Assert.Equal(1, called);
        Assert.Equal(0, farm.Count("Cow"));
    }
}
