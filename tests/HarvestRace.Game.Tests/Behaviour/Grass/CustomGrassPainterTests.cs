/*
 * Drives one crop field through mowing, regrowth and respawning, using the engine's clock.
 * GrassFixture supplies the engine, the field and a mower, and a Mowing component cuts the field
 * while it is enabled; disabling it marks the last cut. Most tests then step to either side of the
 * five-second regrowth delay and compare the patch object by reference, since regrowth replaces
 * the patch instead of refilling it. The counts of removed and total points are checked against
 * what is left in the patch.
 */
using System.Numerics;
using HarvestRace.Game.Grass;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;
using HarvestRace.World.Timing;

namespace HarvestRace.Game.Tests.Behaviour.Grass;

public sealed class CustomGrassPainterTests
{
    /// <summary>
    /// Returns a spawned field with a mower already at work on it. SpawnGrass comes first, because
    /// mowing a field that has no patch does nothing. No frame has run yet, so nothing is cut when
    /// this returns.
    /// </summary>
    private static (GrassFixture F, CustomGrassPainter Field, Mowing Mowing) MownField(int pointsPerSide = 10)
    {
        var f = new GrassFixture();
        var field = f.Field(VehicleColor.Green, pointsPerSide);
        field.SpawnGrass();
        var mowing = f.Mower.AddComponent<Mowing>(m => m.Field = field);
        return (f, field, mowing);
    }

    [Fact]
    public void A_spawn_makes_a_full_patch_of_the_field_colour_at_the_field_origin()
    {
        var f = new GrassFixture();
        // Four points per side give the 4 × 4 = 16 points expected below.
        var field = f.Field(VehicleColor.Red, 4);
        field.Transform.Position = new Vector3(20, 0, 5);
        field.SpawnGrass();

        var patch = field.grassPainter!;
        Assert.Equal("Patch Red", patch.Owner.Name);
        Assert.Same(field.Transform, patch.Transform.Parent);
        // The patch sits at the field's own origin, so the field's offset of (20, 0, 5) must not
        // be added a second time.
        Assert.Equal(Vector3.Zero, patch.Transform.LocalPosition);
        Assert.Equal(16, field.TotalGrassCount);
        Assert.Equal(0, field.RemovedGrassCount);
        Assert.NotNull(patch.Get<MeshHolder>()!.Mesh);
    }

    [Fact]
    public void Mowing_counts_what_was_taken_and_a_field_mown_bare_says_so()
    {
        var (f, field, _) = MownField(pointsPerSide: 3);
        // The radius of 0.6 reaches the neighbours at 0.5 but not the corners at about 0.71, so 5
        // of the 9 points go and 4 stay.
        f.Mower.Get<Mowing>()!.CutterSize = 0.6f;
        f.Engine.Frame(Clock.DefaultStepTime);
        Assert.Equal(5, field.RemovedGrassCount); // the middle point and its four neighbours half a unit away
        Assert.Equal(9, field.TotalGrassCount);

        // Wide enough for the whole field: the removed count goes on from 5 to 9 and does not
        // start again with this cut.
        f.Mower.Get<Mowing>()!.CutterSize = 10f;
        f.Engine.Frame(Clock.DefaultStepTime);
        Assert.Equal(field.TotalGrassCount, field.RemovedGrassCount);
        Assert.Equal(0, field.grassPainter!.i);
    }

    [Fact]
    public void A_field_grows_back_five_seconds_of_game_time_after_the_last_cut()
    {
        var (f, field, mowing) = MownField();
        var first = field.grassPainter;
        // Ten seconds is twice the delay, yet the patch is still the first one, because continued
        // mowing keeps putting the regrowth off.
        f.Engine.RunSeconds(10f);
        Assert.True(field.RemovedGrassCount > 0);
        Assert.Same(first, field.grassPainter);

        mowing.Enabled = false;
        // 4.9 s and then 0.2 s bracket the five-second mark, so regrowth that comes too early or
        // too late fails one of the two checks.
        f.Engine.RunSeconds(4.9f);
        Assert.Same(first, field.grassPainter);
        f.Engine.RunSeconds(0.2f);
        Assert.NotSame(first, field.grassPainter);
        Assert.True(first!.IsDestroyed);
        Assert.Equal(0, field.RemovedGrassCount);
        Assert.Equal(100, field.grassPainter!.i);
        Assert.False(field.isRespawnTimerStarted);
        // The old patch must be gone from the field's children as well as destroyed, or patches
        // would pile up with each regrowth.
        Assert.Equal(1, field.Owner.Transform.ChildCount);
    }

    [Fact]
    public void While_game_time_stands_still_a_mown_field_does_not_grow_back()
    {
        var (f, field, mowing) = MownField();
        f.Engine.RunSeconds(0.5f);
        mowing.Enabled = false;
        var mown = field.grassPainter;
        // RunSeconds still steps the engine at time scale zero, but the regrowth timer counts
        // scaled time and stands still through all 30 seconds.
        f.Engine.Clock.TimeScale = 0f;
        f.Engine.RunSeconds(30f);
        Assert.Same(mown, field.grassPainter);
        Assert.True(field.RemovedGrassCount > 0);

        // Once time moves again the pending regrowth carries on by itself, with no new cut needed.
        f.Engine.Clock.TimeScale = 1f;
        f.Engine.RunSeconds(5.1f);
        Assert.NotSame(mown, field.grassPainter);
    }

    [Fact]
    public void A_field_mown_bare_grows_back_all_the_same()
    {
        var (f, field, mowing) = MownField(pointsPerSide: 2);
        // A radius of 5 clears all four points in a single frame, leaving an empty patch that must
        // still start its timer.
        mowing.CutterSize = 5f;
        f.Engine.Frame(Clock.DefaultStepTime);
        Assert.Equal(field.TotalGrassCount, field.RemovedGrassCount);
        mowing.Enabled = false; // a harvester stops mowing a bare field
        f.Engine.RunSeconds(5.1f);
        Assert.Equal(0, field.RemovedGrassCount);
        Assert.Equal(4, field.grassPainter!.i);
    }

    [Fact]
    public void Two_mowers_share_one_timer_that_every_cut_restarts_and_the_count_stays_true()
    {
        var (f, field, mowing) = MownField();
        var second = new SceneObject(f.Engine, "Second");
        second.Transform.Position = new Vector3(2, 4, 2);
        var other = second.AddComponent<Mowing>(m => m.Field = field);
        f.Engine.RunSeconds(1f);
        // Comparing with the points really left shows that grass within reach of both mowers is
        // not counted twice.
        Assert.Equal(field.TotalGrassCount - field.grassPainter!.i, field.RemovedGrassCount);
        Assert.True(field.RemovedGrassCount > 0);

        mowing.Enabled = false;
        // The first mower stops three seconds before the second. Timed from its last cut, regrowth
        // would come during the 4.9 s below; the patch surviving them shows that the second
        // mower's cuts restarted the timer.
        f.Engine.RunSeconds(3f);
        other.Enabled = false; // the last cut
        var mown = field.grassPainter;
        f.Engine.RunSeconds(4.9f);
        Assert.Same(mown, field.grassPainter);
        f.Engine.RunSeconds(0.2f);
        Assert.NotSame(mown, field.grassPainter);
    }

    [Fact]
    public void Spawning_while_the_timer_runs_stops_it_and_clears_its_count()
    {
        var (f, field, mowing) = MownField();
        f.Engine.RunSeconds(0.5f);
        mowing.Enabled = false;
        f.Engine.RunSeconds(2f);
        Assert.True(field.isRespawnTimerStarted);
        // The timer counts up from the last cut, so about two seconds have built up by now.
        Assert.True(field.currentRespawnTime > 1.5f);

        field.SpawnGrass();
        Assert.False(field.isRespawnTimerStarted);
        Assert.Equal(0f, field.currentRespawnTime);
        var fresh = field.grassPainter;
        // Well past the delay, so a regrowth still waiting from before the spawn would have
        // replaced the fresh patch.
        f.Engine.RunSeconds(10f);
        Assert.Same(fresh, field.grassPainter); // no regrowth is pending any more
    }

    [Fact]
    public void Mowing_a_field_without_a_patch_does_nothing()
    {
        var f = new GrassFixture();
        var field = f.Field(VehicleColor.Blue);
        // The field was created but never spawned, so there is no patch to cut and the timer must
        // not start either.
        field.MowGrass(f.Mower, 1f);
        Assert.False(field.isRespawnTimerStarted);
        Assert.Equal(0, field.RemovedGrassCount);
    }

    [Fact]
    public void Without_templates_a_spawn_only_takes_the_old_patch_away_and_keeps_the_counts()
    {
        var (f, field, _) = MownField();
        f.Engine.Frame(Clock.DefaultStepTime);
        // The counts are taken after a cut, so the removed count is not trivially zero when it is
        // compared at the end.
        var (total, removed) = (field.TotalGrassCount, field.RemovedGrassCount);
        var old = field.grassPainter!;
        field.grassPrefabs = null;
        field.SpawnGrass();
        // The old patch is destroyed within the call itself, with no frame in between.
        Assert.True(old.Owner.IsDestroyed);
        Assert.Null(field.grassPainter);
        Assert.Equal((total, removed), (field.TotalGrassCount, field.RemovedGrassCount));
    }

    [Fact]
    public void A_missing_template_for_the_colour_is_reported_and_leaves_the_field_bare()
    {
        var f = new GrassFixture();
        var field = f.Field(VehicleColor.Yellow);
        // Keeps only the first two templates, which leaves none for Yellow while the array itself
        // is still present, unlike the null case above.
        field.grassPrefabs = field.grassPrefabs![..2];
        using var capture = f.Engine.Log.Capture();
        field.SpawnGrass();
        Assert.Null(field.grassPainter);
        Assert.Contains(capture.Texts, t => t.StartsWith("CustomGrassPainter -- SpawnGrass: no patch template for Yellow"));
    }

    [Fact]
    public void InitCustomGrass_recolours_and_regrows()
    {
        var (f, field, _) = MownField();
        f.Engine.Frame(Clock.DefaultStepTime);
        // Sets the new colour and then respawns, so the patch, the removed count and the timer all
        // start afresh.
        field.InitCustomGrass(VehicleColor.Yellow);
        Assert.Equal(VehicleColor.Yellow, field.targetVehicleColor);
        Assert.Equal("Patch Yellow", field.grassPainter!.Owner.Name);
        Assert.Equal(0, field.RemovedGrassCount);
        Assert.False(field.isRespawnTimerStarted);
    }
}
