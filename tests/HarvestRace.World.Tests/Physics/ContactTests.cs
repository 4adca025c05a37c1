/*
 * Checks which collider pairs come into contact and which events their objects then hear. Most
 * tests place objects through PhysicsFixture, run one step at a time and compare its log line by
 * line, so the order of events is tested as well as their presence. In that order the object
 * created first hears each event before its partner. The tests with random input work on a bare
 * engine instead: they move an object, run one step, and compare the answer with a distance
 * formula or with the narrow phase of the physics library.
 */
using System.Numerics;
using CsCheck;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Timing;

namespace HarvestRace.World.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void A_trigger_pair_reports_begin_and_stay_in_its_first_step_stay_while_it_lasts_and_end_once()
    {
        var f = new PhysicsFixture();
        f.Box("field", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        var cutter = f.Sphere("cutter", new Vector3(-10, 0, 0), 0.5f, trigger: true, moving: true);

        Assert.Empty(f.Step());
        // The field reaches x = -2 and the cutter's edge is at -2.2 + 0.5 = -1.7, so they overlap
        // by 0.3. Begin and the first stay arrive in the same step.
        cutter.Transform.Position = new Vector3(-2.2f, 0, 0);
        Assert.Equal(["field begin cutter", "cutter begin field", "field stay cutter", "cutter stay field"], f.Step());
        Assert.Equal(["field stay cutter", "cutter stay field"], f.Step());
        cutter.Transform.Position = new Vector3(1, 0, 0);
        Assert.Equal(["field stay cutter", "cutter stay field"], f.Step());
        // The cutter's near edge is now at 2.6 - 0.5 = 2.1, just past the field's face at x = 2,
        // so this step brings the end and no further stay.
        cutter.Transform.Position = new Vector3(2.6f, 0, 0);
        Assert.Equal(["field end cutter", "cutter end field"], f.Step());
        Assert.Empty(f.Step());
    }

    [Fact]
    public void An_object_whose_listener_was_removed_hears_again_through_one_added_later()
    {
        var f = new PhysicsFixture();
        f.Box("field", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        var cutter = f.Sphere("cutter", Vector3.Zero, 0.5f, trigger: true, moving: true);
        Assert.Equal(["field begin cutter", "cutter begin field", "field stay cutter", "cutter stay field"], f.Step());

        // Removing the listener silences one side while the contact itself goes on. That is why
        // the listener added below hears a stay first and no new begin: the colliders never
        // parted.
        cutter.RemoveComponent(cutter.Get<ContactLog>()!);
        Assert.Equal(["field stay cutter"], f.Step());
        Assert.Equal(["field stay cutter"], f.Step());
        cutter.AddComponent<ContactLog>(l => l.Heard = f.Log);
        Assert.Equal(["field stay cutter", "cutter stay field"], f.Step());
    }

    [Fact]
    public void Two_solids_report_one_begin_per_touch_and_nothing_while_or_after_they_touch()
    {
        var f = new PhysicsFixture();
        f.Box("wall", Vector3.Zero, Vector3.One);
        var body = f.Box("body", new Vector3(0.9f, 0, 0), Vector3.One, moving: true);

        // The wall ends at x = 0.5 and the body starts at 0.9 - 0.5 = 0.4, an overlap of 0.1.
        // Nothing in the fixture pushes them apart between steps, so the empty second step shows
        // that a lasting touch is not reported again.
        Assert.Equal(["wall hit body", "body hit wall"], f.Step());
        Assert.Empty(f.Step());
        body.Transform.Position = new Vector3(3, 0, 0);
        Assert.Empty(f.Step());
        // Parting at x = 3 ended the first touch, so meeting the wall from its other side counts
        // as a new one and is reported again.
        body.Transform.Position = new Vector3(-0.9f, 0, 0);
        Assert.Equal(["wall hit body", "body hit wall"], f.Step());
    }

    [Fact]
    public void A_solid_against_a_trigger_is_a_trigger_contact()
    {
        var f = new PhysicsFixture();
        f.Box("tub", Vector3.Zero, Vector3.One, trigger: true);
        f.Box("body", new Vector3(0.5f, 0, 0), Vector3.One, moving: true);
        // One trigger in the pair is enough: the body is solid, yet it hears begin and stay as the
        // tub does, and neither side hears a hit.
        Assert.Equal(["tub begin body", "body begin tub", "tub stay body", "body stay tub"], f.Step());
    }

    [Fact]
    public void Pairs_need_a_moving_collider_on_either_side()
    {
        var f = new PhysicsFixture();
        var a = f.Box("a", Vector3.Zero, Vector3.One);
        f.Box("b", new Vector3(0.5f, 0, 0), Vector3.One);
        // The boxes overlap by half their width, so it is the missing Moving flag, not their
        // distance, that keeps the log empty.
        Assert.Empty(f.Step());

        // The moving one may be either side of the pair: events still go to the elder first.
        a.Get<BoxCollider>()!.Moving = true;
        Assert.Equal(["a hit b", "b hit a"], f.Step());
    }

    [Fact]
    public void Two_moving_colliders_make_one_pair_not_two()
    {
        var f = new PhysicsFixture();
        f.Sphere("a", Vector3.Zero, 1, trigger: true, moving: true);
        f.Sphere("b", new Vector3(1, 0, 0), 1, trigger: true, moving: true);
        Assert.Equal(["a begin b", "b begin a", "a stay b", "b stay a"], f.Step());
        // Each of the two moving spheres could find the other, so the pair could be entered from
        // both sides. The count shows that it is held once, which the event list alone would not
        // prove.
        Assert.Equal(1, f.Engine.Physics.ContactCount);
    }

    [Fact]
    public void Colliders_of_one_object_or_of_an_object_and_its_ancestors_never_touch()
    {
        var f = new PhysicsFixture();
        var body = f.Box("body", Vector3.Zero, Vector3.One, moving: true);
        // The body now carries two colliders on one object, and the blade is its grandchild by way
        // of a cutter that has no collider. All of them sit at the origin, so ancestry and shared
        // ownership are what keep them apart.
        body.AddComponent<SphereCollider>(c => c.Moving = true);
        var cutter = new SceneObject(f.Engine, "cutter", body);
        var blade = new SceneObject(f.Engine, "blade", cutter);
        blade.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Moving = true;
        });
        blade.AddComponent<ContactLog>(l => l.Heard = f.Log);
        Assert.Empty(f.Step());

        // A sibling is not an ancestor: it does touch.
        var light = new SceneObject(f.Engine, "light", body);
        light.AddComponent<SphereCollider>();
        light.AddComponent<ContactLog>(l => l.Heard = f.Log);
        // The blade and the light share a parent but neither is above the other. The other
        // contacts of this step don't matter here, hence Contains rather than a full list.
        Assert.Contains("blade begin light", f.Step());
    }

    [Fact]
    public void Layers_switched_off_against_each_other_never_touch_and_rays_do_not_care()
    {
        var f = new PhysicsFixture();
        f.Box("trolley", Vector3.Zero, Vector3.One, trigger: true, layer: 9);
        f.Box("tub", new Vector3(0.5f, 0, 0), Vector3.One, trigger: true, moving: true, layer: 4);
        // The setting has no direction: it is written for layers 4 and 9, read back as 9 and 4,
        // and below it is switched on again in that swapped order.
        f.Engine.Physics.SetLayerCollision(4, 9, false);
        Assert.False(f.Engine.Physics.GetLayerCollision(9, 4));
        Assert.Empty(f.Step());
        // The mask 1 << 9 has just the trolley's layer in it, so the ray answers by its own mask
        // and takes no notice of the layer pair that was switched off.
        Assert.True(f.Engine.Physics.RayCast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, 1 << 9, out _));

        f.Engine.Physics.SetLayerCollision(9, 4, true);
        // Nothing has moved since the empty step. Allowing the layers again is enough for the
        // overlapping pair to begin a contact.
        Assert.Contains("tub begin trolley", f.Step());
    }

    [Fact]
    public void Ends_come_before_begins_and_older_contacts_before_newer_ones()
    {
        var f = new PhysicsFixture();
        f.Box("left", new Vector3(-1.5f, 0, 0), Vector3.One, trigger: true);
        f.Box("mid", Vector3.Zero, Vector3.One, trigger: true);
        f.Box("right", new Vector3(1.5f, 0, 0), Vector3.One, trigger: true);
        // The mover spans x from -1.5 to -0.3. It overlaps left (-2 to -1) and mid (-0.5 to 0.5)
        // but not right (1 to 2). Two pairs with begin and stay for both sides make the eight
        // lines counted below.
        var m = f.Box("mover", new Vector3(-0.9f, 0, 0), new Vector3(1.2f, 1, 1), trigger: true, moving: true);
        Assert.Equal(8, f.Step().Count); // touches left and mid

        // The mover now spans 0.3 to 1.5, which still overlaps mid by 0.2 and right by 0.5, so one
        // step holds an ending, a lasting and a new contact at once.
        m.Transform.Position = new Vector3(0.9f, 0, 0); // leaves left, keeps mid, meets right
        Assert.Equal(
            ["left end mover", "mover end left",
             "mid stay mover", "mover stay mid",
             "right begin mover", "mover begin right", "right stay mover", "mover stay right"],
            f.Step());
    }

    [Fact]
    public void A_deactivated_object_hears_nothing_and_its_partner_gets_one_end_in_the_next_step()
    {
        var f = new PhysicsFixture();
        f.Box("field", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        var cutter = f.Sphere("cutter", Vector3.Zero, 0.5f, trigger: true, moving: true);
        f.Step();

        cutter.SwitchOff();
        // The contact is gone for queries as soon as the object is switched off, before a step has
        // run. The partner's end event waits for the next step. Colliders[0] is the field, the
        // first collider made.
        Assert.False(f.Engine.Physics.AreTouching(cutter.Get<Collider>()!, f.Engine.Physics.Colliders[0]));
        Assert.Equal(["field end cutter"], f.Step());
        Assert.Empty(f.Step());

        cutter.SwitchOn();
        Assert.Equal(["field begin cutter", "cutter begin field", "field stay cutter", "cutter stay field"], f.Step());
    }

    [Fact]
    public void Destroying_an_object_ends_its_contacts_and_a_solid_partner_hears_nothing()
    {
        var f = new PhysicsFixture();
        f.Box("wall", Vector3.Zero, Vector3.One);
        f.Box("zone", Vector3.Zero, Vector3.One * 3, trigger: true);
        var body = f.Box("body", new Vector3(0.5f, 0, 0), Vector3.One, moving: true);
        // The body touches both wall and zone in this step. Wall and zone overlap too, but neither
        // moves, so they form no pair and the count can fall to zero below.
        f.Step();

        body.Destroy();
        Assert.Equal(["zone end body"], f.Step());
        Assert.Equal(0, f.Engine.Physics.ContactCount);
        Assert.Empty(f.Step());
    }

    [Fact]
    public void An_object_destroyed_by_a_handler_gets_no_later_event_of_that_step_and_its_partner_no_end_it_never_began()
    {
        var f = new PhysicsFixture();
        var hazard = f.Box("hazard", Vector3.Zero, Vector3.One, trigger: true);
        var body = f.Box("body", new Vector3(0.5f, 0, 0), Vector3.One, moving: true);
        // The elder side hears the begin first and destroys the other object at once.
        hazard.Get<ContactLog>()!.OnBegin = c => c.OtherObject.Destroy();

        Assert.Equal(["hazard begin body"], f.Step());
        // The hazard was told of the begin, so it hears the end; the body, gone, hears nothing.
        Assert.Equal(["hazard end body"], f.Step());
        Assert.True(body.IsDestroyed);
    }

    [Fact]
    public void An_object_deactivated_and_reactivated_within_one_frame_starts_a_fresh_contact()
    {
        var f = new PhysicsFixture();
        f.Box("field", Vector3.Zero, Vector3.One * 4, trigger: true);
        var cutter = f.Sphere("cutter", Vector3.Zero, 0.5f, trigger: true, moving: true);
        f.Step();
        // No step runs between the two calls, so the physics world never steps with the cutter
        // absent. The old contact must end all the same: the field hears that end, the cutter does
        // not, and then both hear a new begin.
        cutter.SwitchOff();
        cutter.SwitchOn();
        Assert.Equal(
            ["field end cutter", "field begin cutter", "cutter begin field", "field stay cutter", "cutter stay field"],
            f.Step());
    }

    [Fact]
    public void A_still_collider_moved_by_code_is_found_at_its_new_place()
    {
        var f = new PhysicsFixture();
        var tub = f.Box("tub", new Vector3(20, 0, 0), Vector3.One, trigger: true);
        f.Sphere("body", Vector3.Zero, 0.5f, trigger: false, moving: true);
        Assert.Empty(f.Step());
        // The tub isn't marked as moving, so this would fail if still colliders kept the place
        // they were first given. It now spans x from 0 to 1 and overlaps the ball of radius 0.5.
        tub.Transform.Position = new Vector3(0.5f, 0, 0);
        Assert.Contains("tub begin body", f.Step());
    }

    [Theory]
    [InlineData(1f, false)] // the unit box reaches x = 0.5; the probe starts at 0.75
    [InlineData(2f, true)]  // scaled by its parent it reaches x = 1
    [InlineData(-2f, true)] // a mirrored parent scales all the same
    public void World_scale_sizes_the_volume(float parentScale, bool touching)
    {
        var f = new PhysicsFixture();
        var holder = new SceneObject(f.Engine, "holder");
        holder.Transform.LocalScale = new Vector3(parentScale);
        new SceneObject(f.Engine, "child", holder).AddComponent<BoxCollider>();
        f.Box("probe", new Vector3(1f, 0, 0), new Vector3(0.5f), moving: true);
        f.Step();
        // The child is made without a listener, so the test counts contacts rather than reading
        // the log. The holder has no collider, which leaves child and probe as the one possible
        // pair.
        Assert.Equal(touching, f.Engine.Physics.ContactCount == 1);
    }

    [Fact]
    public void Rotated_boxes_touch_exactly_where_their_faces_are()
    {
        var f = new PhysicsFixture();
        var diamond = f.Box("diamond", Vector3.Zero, Vector3.One);
        diamond.Transform.Rotation = MathX.Heading(45); // corner now at x = 0.707
        // A corner of the unit box lies half a diagonal from its centre, 0.5 * sqrt(2) = 0.707.
        // The ball of radius 0.1 is first put 0.02 clear of that corner and then 0.02 into it; an
        // unturned box would end at x = 0.5 and miss both times.
        var probe = f.Sphere("probe", new Vector3(0.707f + 0.1f + 0.02f, 0, 0), 0.1f, moving: true);
        f.Step();
        Assert.Equal(0, f.Engine.Physics.ContactCount);
        probe.Transform.Position = new Vector3(0.707f + 0.1f - 0.02f, 0, 0);
        f.Step();
        Assert.Equal(1, f.Engine.Physics.ContactCount);
    }

    [Fact]
    public void Contacts_agree_with_the_exact_distance_between_spheres_and_capsules()
    {
        var engine = ScratchEngine.Create();
        var a = new SceneObject(engine, "a");
        var ca = a.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.5f;
            c.Height = 3f;
            c.Moving = true;
        });
        var b = new SceneObject(engine, "b");
        var cb = b.AddComponent<SphereCollider>(c => c.Radius = 0.7f);

        // A capsule of height 3 and radius 0.5 is a segment from y = -1 to 1 with 0.5 around it.
        // It touches the ball when the ball's centre is nearer to the segment than 0.5 + 0.7 =
        // 1.2. With the centre at (0, 2.1, 0) the nearest axis point is (0, 1, 0), the gap is 1.1
        // - 1.2 = -0.1, and they touch. One thread is needed because all samples move the same
        // ball in the same engine.
        Gen.Select(Gen.Float[-3f, 3f], Gen.Float[-3f, 3f], Gen.Float[-3f, 3f]).Sample((x, y, z) =>
        {
            b.Transform.Position = new Vector3(x, y, z);
            engine.Frame(Clock.DefaultStepTime);
            var axis = new Vector3(0, Math.Clamp(y, -1f, 1f), 0);
            var gap = Vector3.Distance(b.Transform.Position, axis) - 1.2f;
            if (MathF.Abs(gap) < 1e-3f) return true; // touching within rounding: either answer is fine
            return engine.Physics.AreTouching(ca, cb) == gap < 0;
        }, iter: 2000, threads: 1);
    }

    [Fact]
    public void Contacts_agree_with_the_exact_distance_between_a_sphere_and_a_turned_box()
    {
        var engine = ScratchEngine.Create();
        var box = new SceneObject(engine, "box");
        var turn = Quaternion.Normalize(new Quaternion(0.3f, -0.5f, 0.2f, 0.8f));
        box.Transform.Rotation = turn;
        box.Transform.Position = new Vector3(1, 2, 3);
        var cb = box.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 3));
        var ball = new SceneObject(engine, "ball");
        var cs = ball.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 0.4f;
            c.Moving = true;
        });

        Gen.Select(Gen.Float[-2f, 4f], Gen.Float[0f, 4f], Gen.Float[0f, 6f]).Sample((x, y, z) =>
        {
            ball.Transform.Position = new Vector3(x, y, z);
            engine.Frame(Clock.DefaultStepTime);
            // Distance from the box, measured in its own axes.
            var local = Vector3.Transform(new Vector3(x, y, z) - new Vector3(1, 2, 3), Quaternion.Inverse(turn));
            // Per axis this is how far the ball's centre lies beyond the half size, with zero
            // where it lies within. A local centre of (2, 0, 0) gives (1, 0, 0), so a length of 1
            // and a gap of 0.6. A centre inside the box gives length 0 and a gap of -0.4, which
            // counts as touching.
            var outside = Vector3.Max(Vector3.Abs(local) - new Vector3(1, 0.5f, 1.5f), Vector3.Zero).Length();
            var gap = outside - 0.4f;
            if (MathF.Abs(gap) < 1e-3f) return true;
            return engine.Physics.AreTouching(cb, cs) == gap < 0;
        }, iter: 2000, threads: 1);
    }

    // Box pairs well clear of touching skip the narrow phase; whatever the quick tests decide, the narrow phase agrees.
    [Fact]
    public void Box_pairs_decided_without_the_narrow_phase_get_its_answer()
    {
        var engine = ScratchEngine.Create();
        var a = new SceneObject(engine, "a");
        var ca = a.AddComponent<BoxCollider>(c => c.Moving = true);
        var b = new SceneObject(engine, "b");
        var cb = b.AddComponent<BoxCollider>();
        var size = Gen.Select(Gen.Float[0.05f, 4f], Gen.Float[0.05f, 4f], Gen.Float[0.05f, 4f]);
        var turn = Gen.Select(Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f]);
        // These counts keep the test from passing without checking anything: if ClearBoxes left
        // nearly all pairs undecided, each sample would return true early. They are shared by all
        // samples without locking, another reason for the single thread.
        int decided = 0, inside = 0;
        Gen.Select(size, size, turn, turn, Gen.Select(Gen.Float[-4f, 4f], Gen.Float[-4f, 4f], Gen.Float[-4f, 4f])).Sample((sa, sb, qa, qb, at) =>
        {
            ca.Size = new Vector3(sa.Item1, sa.Item2, sa.Item3);
            cb.Size = new Vector3(sb.Item1, sb.Item2, sb.Item3);
            a.Transform.Rotation = Turn(qa);
            b.Transform.Rotation = Turn(qb);
            a.Transform.Position = new Vector3(at.Item1, at.Item2, at.Item3);
            // The step runs before the proxies are read, so that the shapes, orientations and
            // positions compared below belong to this sample's sizes and turns.
            engine.Frame(Clock.DefaultStepTime);
            var (pa, pb) = (ca.Proxy!, cb.Proxy!);
            // ClearBoxes has three answers: true for overlapping, false for apart, and null when
            // it can't tell. A null leaves nothing to compare, so the sample passes without being
            // counted.
            if (PhysicsWorld.ClearBoxes(pa, pb) is not { } clear) return true;
            decided++;
            if (clear) inside++;
            return clear == Jitter2.Collision.NarrowPhase.Overlap(pa.Shape!, pb.Shape!, pa.Orientation, pb.Orientation, pa.Position, pb.Position);
        }, iter: 3000, threads: 1);
        Assert.True(decided > 1000 && inside > 100, $"decided {decided}, of them {inside} overlapping");
    }

    /// <summary>
    /// Makes a rotation from four random numbers by scaling them to unit length; (0, 0, 0, 0.5)
    /// becomes (0, 0, 0, 1). Numbers too close to zero have no usable direction and dividing by
    /// their length could give NaN, so they stand for no rotation.
    /// </summary>
    private static Quaternion Turn((float, float, float, float) q)
    {
        var v = new Quaternion(q.Item1, q.Item2, q.Item3, q.Item4);
        return v.Length() < 1e-3f ? Quaternion.Identity : Quaternion.Normalize(v);
    }
}
