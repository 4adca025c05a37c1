/*
 * Runs whole harvesters on fields in a simulated farm and checks what contact between cutter and
 * grass yields. Physics steps drive everything: the cutter remembers the field it touches, the
 * field loses grass, the controller counts units in CollectedGrass, and a full count becomes a
 * bale on the trolley. Tests advance the engine by frames, seconds or until a condition holds,
 * then compare counters with the clock's step count. Most start from Parked, which sets a red
 * harvester on one field.
 */
using System.Numerics;
using HarvestRace.Game.Grass;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Tests.Support;

namespace HarvestRace.Game.Tests.Behaviour;

public sealed class HarvestTests
{
    /// <summary>A parked harvester whose cutter lies on a field, with grass under its body.</summary>
    private static (Farm Farm, Rig Rig, CustomGrassPainter Field) Parked(VehicleColor fieldColor)
    {
        // The farm is handed over undisposed, so each caller must dispose it; the tests do so with
        // a using declaration right after the call.
        var farm = new Farm();
        farm.Ground();
        var rig = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        var field = farm.Field(fieldColor, new Vector3(0, 0, 1), new Vector2(4, 8));
        return (farm, rig, field);
    }

    [Fact]
    public void A_bale_comes_after_exactly_180_physics_steps_of_contact()
    {
        var (farm, rig, field) = Parked(VehicleColor.Red);
        using var _ = farm;
        var clock = farm.Engine.Clock;

        Assert.True(farm.Engine.RunUntil(() => rig.Controller.CollectedGrass > 0, maxFrames: 10));
        var firstStep = clock.PhysicsStepCount;
        Assert.Equal(1, rig.Controller.CollectedGrass);
        Assert.True(field.RemovedGrassCount > 0);
        var body = rig.BodyTransform.Position;
        Assert.Equal(new Vector4(body, 0), farm.Engine.Shaders.GetVector("_PositionMoving"));
        var spray = rig.Body.cuttingEffects[(int)VehicleColor.Red]!;
        Assert.True(spray.Owner.IsOn);
        Assert.True(spray.IsPlaying);

        Assert.True(farm.Engine.RunUntil(() => rig.Trolley.GrassHay > 0, maxFrames: 400));
        // The step of first contact counts as number one, so the 180th falls 179 steps later. If
        // contact began at step 3, the bale would come at step 182.
        Assert.Equal(firstStep + 179, clock.PhysicsStepCount);
        Assert.Equal(0, rig.Controller.CollectedGrass);
        Assert.Equal(1, farm.LogLines.Count(l => l.Text == "SetHarvestValue : 180"));
        Assert.All(rig.Body.cuttingEffects.Where((_, i) => i != (int)VehicleColor.Red), e => Assert.False(e!.IsPlaying));
    }

    [Fact]
    public void A_cutter_on_two_fields_mows_the_first_one_it_touched_once_per_field_and_step()
    {
        using var farm = new Farm();
        farm.Ground();
        var rig = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        var left = farm.Field(VehicleColor.Red, new Vector3(-1, 0, 2), new Vector2(2, 6), "Left");
        var right = farm.Field(VehicleColor.Red, new Vector3(1, 0, 2), new Vector2(2, 6), "Right");
        var clock = farm.Engine.Clock;
        Assert.True(farm.Engine.RunUntil(() => rig.Controller.CollectedGrass > 0, maxFrames: 10));
        // Which of the two fields is touched first is not assumed. The cutter's cached field is
        // read, and the other one is the field that must stay whole.
        var cached = rig.Body.Owner.FindInChildren<GrassCutter>()!.customGrassPainter;
        var other = cached == left ? right : left;
        // Steps and units are recorded together as a baseline, because units were already
        // collected while waiting for first contact.
        var steps = clock.PhysicsStepCount;
        var units = rig.Controller.CollectedGrass;

        farm.Engine.RunFrames(10);

        // Both fields report contact in each step, and each contact adds a unit, though both mow
        // the cached field. Ten steps would therefore add 20 units while the other field loses
        // nothing.
        Assert.Equal(2 * (clock.PhysicsStepCount - steps), rig.Controller.CollectedGrass - units);
        Assert.Equal(0, other.RemovedGrassCount);
        Assert.True(cached!.RemovedGrassCount > 0);
    }

    [Fact]
    public void A_field_of_another_colour_is_passed_over()
    {
        var (farm, rig, field) = Parked(VehicleColor.Blue);
        using var _ = farm;

        // A full second on the field gives the cutter many steps in which a wrong colour match
        // would show.
        farm.Engine.RunSeconds(1f);

        Assert.Equal(0, rig.Controller.CollectedGrass);
        Assert.Equal(0, field.RemovedGrassCount);
        Assert.False(rig.Body._isCutting);
    }

    [Fact]
    public void A_field_mown_bare_gives_nothing_more_and_turns_the_spray_off()
    {
        var (farm, rig, field) = Parked(VehicleColor.Red);
        using var _ = farm;
        // A cutter this wide clears the whole field in its first step. That step still gives only
        // one unit, since units count steps of contact and not blades.
        rig.Body.cutterSize = 50f;

        Assert.True(farm.Engine.RunUntil(() => rig.Controller.CollectedGrass > 0, maxFrames: 10));
        Assert.Equal(field.TotalGrassCount, field.RemovedGrassCount);
        Assert.True(rig.Body._isCutting);
        farm.Engine.RunSeconds(1f);

        Assert.Equal(1, rig.Controller.CollectedGrass);
        Assert.False(rig.Body._isCutting);
        Assert.False(rig.Body.cuttingEffects[(int)VehicleColor.Red]!.IsPlaying);
    }

    [Fact]
    public void Leaving_the_field_or_crashing_ends_the_harvest()
    {
        var (farm, rig, field) = Parked(VehicleColor.Red);
        using var _ = farm;
        var cutter = rig.Body.Owner.FindInChildren<GrassCutter>()!;
        farm.Engine.RunSeconds(0.5f);
        Assert.Same(field, cutter.customGrassPainter);

        // The body is moved far off the field, and a few frames must pass before the lost contact
        // is noticed. Both the cutter and the body hold a reference to the field, so both have to
        // be cleared.
        rig.BodyTransform.Position = new Vector3(30, HarvesterTemplate.RideHeight, 0);
        farm.Engine.RunFrames(3);
        Assert.Null(cutter.customGrassPainter);
        Assert.Null(rig.Body.customGrassPainter);
        Assert.False(rig.Body._isCutting);

        rig.BodyTransform.Position = new Vector3(0, HarvesterTemplate.RideHeight, 0);
        farm.Engine.RunFrames(3);
        // Cutting must have resumed here, or the crash check below would pass without proving
        // anything.
        Assert.True(rig.Body._isCutting);
        var units = rig.Controller.CollectedGrass;
        rig.Controller.Crashed(null);
        farm.Engine.RunFrames(3);
        // The harvester was not moved off the field, so the unchanged count comes from the crash
        // and not from lost contact.
        Assert.Equal(units, rig.Controller.CollectedGrass);
        Assert.Null(cutter.customGrassPainter);
        Assert.False(rig.Body._isCutting);
    }
}
