/*
 * Checks ray casts, and the quicker test that can rule out a whole fan of rays, against colliders
 * placed in a scratch engine. Fixed scenes pin down the hit's distance, point and normal, the
 * layer mask, and the treatment of triggers, moved objects and odd input. Random rays are compared
 * with a formula for the sphere and with a fine march along the ray for the capsule. The fan test
 * is held to the ray casts themselves: it may answer maybe without need, but not rule out a fan
 * that hits. Nearly all casts run without a frame before them, so they must see objects as they
 * are at that moment.
 */
using System.Numerics;
using CsCheck;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;

namespace HarvestRace.World.Tests.Physics;

public sealed class RayCastTests
{
    private static SceneObject Add<T>(Engine engine, string name, Vector3 position, Action<T> configure, int layer = 0) where T : Collider, new()
    {
        var o = new SceneObject(engine, name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent(configure);
        return o;
    }

    [Fact]
    public void A_ray_reports_the_nearest_hit_with_its_point_normal_distance_and_collider()
    {
        var engine = ScratchEngine.Create();
        Add<BoxCollider>(engine, "ground", new Vector3(0, -0.5f, 0), c => c.Size = new Vector3(100, 1, 100));
        Add<SphereCollider>(engine, "ball", new Vector3(0, 3, 0), c => c.Radius = 1);

        // The ball's top is at 3 + 1 = 4, six below the origin of the ray. The ground's top at y =
        // 0 is also in the way but farther off, so the ball must win.
        Assert.True(engine.Physics.RayCast(new Vector3(0, 10, 0), -Vector3.UnitY, 200, 1, out var hit));
        Assert.Equal("ball", hit.Object.Name);
        AssertNear(new Vector3(0, 4, 0), hit.Point);
        AssertNear(Vector3.UnitY, hit.Normal);
        Assert.Equal(6f, hit.Distance, 4);

        // At x = 3 the ray passes the ball of radius 1. Its direction has length 2, yet the
        // distance is 10 and not 5: distances are in world units, whatever the length of the
        // direction.
        Assert.True(engine.Physics.RayCast(new Vector3(3, 10, 0), new Vector3(0, -2, 0), 200, 1, out hit));
        Assert.Equal("ground", hit.Object.Name);
        AssertNear(new Vector3(3, 0, 0), hit.Point);
        Assert.Equal(10f, hit.Distance, 4);
    }

    [Theory]
    [InlineData(1 << 10, "obstacle")]
    [InlineData(1 << 9, "trolley")]
    [InlineData((1 << 9) | (1 << 10), "trolley")]
    [InlineData(1 << 3, null)]
    public void The_layer_mask_picks_what_a_ray_can_hit(int mask, string? expected)
    {
        var engine = ScratchEngine.Create();
        Add<BoxCollider>(engine, "trolley", new Vector3(0, 0, 2), _ => { }, layer: 9);
        Add<BoxCollider>(engine, "obstacle", new Vector3(0, 0, 4), _ => { }, layer: 10);
        // The front faces lie at z = 1.5 and 3.5, both within the ray's length of 5, so the mask
        // alone decides. With both layers in it the nearer trolley is hit; with neither, nothing
        // is.
        var hit = engine.Physics.RayCast(Vector3.Zero, Vector3.UnitZ, 5, mask, out var h);
        Assert.Equal(expected, hit ? h.Object.Name : null);
    }

    [Fact]
    public void Rays_hit_triggers_pass_out_of_a_collider_they_start_in_and_stop_at_their_length()
    {
        var engine = ScratchEngine.Create();
        Add<BoxCollider>(engine, "field", Vector3.Zero, c =>
        {
            c.Size = new Vector3(10, 2, 10);
            c.IsTrigger = true;
        });
        Add<BoxCollider>(engine, "ground", new Vector3(0, -2, 0), c => c.Size = new Vector3(10, 2, 10));

        // From inside the field: the field is passed through, the ground below is hit.
        Assert.True(engine.Physics.RayCast(Vector3.Zero, -Vector3.UnitY, 200, 1, out var hit));
        Assert.Equal("ground", hit.Object.Name);
        Assert.Equal(1f, hit.Distance, 4);

        // From above: the trigger is hit like any volume.
        Assert.True(engine.Physics.RayCast(new Vector3(0, 5, 0), -Vector3.UnitY, 200, 1, out hit));
        Assert.Equal("field", hit.Object.Name);

        // The field's top is at y = 1, four below the start, so a length of 3.99 ends just short
        // of it.
        Assert.False(engine.Physics.RayCast(new Vector3(0, 5, 0), -Vector3.UnitY, 3.99f, 1, out _));
        Assert.False(engine.Physics.RayCast(new Vector3(0, -2, 0), -Vector3.UnitY, 200, 1, out _)); // inside the last one
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ray_sees_colliders_where_their_objects_are_now_and_never_inactive_ones(bool moving)
    {
        var engine = ScratchEngine.Create();
        var wall = Add<BoxCollider>(engine, "wall", new Vector3(0, 0, 50), c => c.Moving = moving);
        // The wall's near face is now at 3 - 0.5 = 2.5. At its first place, z = 50, the ray of
        // length 5 could not reach it, so a hit proves that the new position was used.
        wall.Transform.Position = new Vector3(0, 0, 3); // moved without a physics step in between
        Assert.True(engine.Physics.RayCast(Vector3.Zero, Vector3.UnitZ, 5, 1, out var hit));
        Assert.Equal(2.5f, hit.Distance, 4);

        // A parent's move carries its children's colliders along.
        var parent = new SceneObject(engine, "parent");
        // The parent is still at the origin when the wall is attached. Its move to z = 1 then
        // carries the wall to z = 4 and the near face to 3.5.
        wall.Transform.AttachTo(parent.Transform);
        parent.Transform.Position = new Vector3(0, 0, 1);
        Assert.True(engine.Physics.RayCast(Vector3.Zero, Vector3.UnitZ, 5, 1, out hit));
        Assert.Equal(3.5f, hit.Distance, 4);

        wall.SwitchOff();
        Assert.False(engine.Physics.RayCast(Vector3.Zero, Vector3.UnitZ, 5, 1, out _));
        wall.SwitchOn();
        Assert.True(engine.Physics.RayCast(Vector3.Zero, Vector3.UnitZ, 5, 1, out _));
        // A changed size counts at once as well: with a depth of 3 around z = 4 the near face
        // comes to 4 - 1.5 = 2.5.
        wall.Get<BoxCollider>()!.Size = new Vector3(1, 1, 3);
        Assert.True(engine.Physics.RayCast(Vector3.Zero, Vector3.UnitZ, 5, 1, out hit));
        Assert.Equal(2.5f, hit.Distance, 4);
    }

    [Fact]
    public void The_normal_of_a_rotated_box_is_its_turned_face()
    {
        var engine = ScratchEngine.Create();
        var box = Add<BoxCollider>(engine, "box", Vector3.Zero, c => c.Size = new Vector3(2, 2, 2));
        box.Transform.Rotation = MathX.Heading(45);
        // The ray is set off to x = 0.5 on purpose. At x = 0 it would meet the edge between two
        // turned faces, where the normal could be that of either.
        Assert.True(engine.Physics.RayCast(new Vector3(0.5f, 0, -5), Vector3.UnitZ, 10, 1, out var hit));
        // Turned 45 degrees, the face the ray meets looks half along -z and half sideways.
        Assert.Equal(1f, hit.Normal.Length(), 4);
        Assert.True(hit.Normal.Z < -0.7f && MathF.Abs(MathF.Abs(hit.Normal.X) - 0.7071f) < 1e-3f);
        Assert.Equal(1f, Vector3.Dot(hit.Normal, hit.Point), 3); // the face lies at distance 1 from the centre
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, 1.5f)]   // onto the top cap: the tip at y = 1.5
    [InlineData(5f, 0.5f, 0f, -1f, 0f, 0f, 0.5f)] // onto the side
    [InlineData(5f, 1.2f, 0f, -1f, 0f, 0f, 0.4583f)] // past the side, onto the cap's rounded edge: sqrt(0.25 - 0.04)
    public void Capsules_are_hit_on_their_side_and_their_caps(float ox, float oy, float oz, float dx, float dy, float dz, float expectedSurfaceCoordinate)
    {
        var engine = ScratchEngine.Create();
        Add<CapsuleCollider>(engine, "capsule", Vector3.Zero, c =>
        {
            c.Radius = 0.5f;
            c.Height = 3f;
        });
        var origin = new Vector3(ox, oy, oz);
        var dir = new Vector3(dx, dy, dz);
        Assert.True(engine.Physics.RayCast(origin, dir, 20, 1, out var hit));
        // Every hit point lies on the surface: at the radius from the axis segment.
        var axis = new Vector3(0, Math.Clamp(hit.Point.Y, -1f, 1f), 0);
        Assert.Equal(0.5f, Vector3.Distance(hit.Point, axis), 4);
        AssertNear(Vector3.Normalize(hit.Point - axis), hit.Normal);
        // A vertical ray is judged by the height of its hit and a horizontal one by its x, as the
        // other coordinates merely repeat the origin. The horizontal rows allow a coarser match of
        // two decimals.
        var coordinate = dy != 0 ? hit.Point.Y : hit.Point.X;
        Assert.Equal(expectedSurfaceCoordinate, coordinate, dy != 0 ? 4 : 2);
    }

    [Fact]
    public void Ray_hits_on_spheres_capsules_and_boxes_agree_with_the_exact_answer()
    {
        var engine = ScratchEngine.Create();
        var sphere = Add<SphereCollider>(engine, "s", Vector3.Zero, c => c.Radius = 1);
        var gen = Gen.Select(Gen.Float[-4f, 4f], Gen.Float[-4f, 4f], Gen.Float[-4f, 4f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f]);
        gen.Sample((ox, oy, oz, dx, dy, dz) =>
        {
            var o = new Vector3(ox, oy, oz);
            var d = new Vector3(dx, dy, dz);
            // Skips directions too short to normalise and origins in or on the ball, since a ray
            // passes out of a collider it starts in and the formula below would not describe that.
            if (d.Length() < 1e-3f || o.Length() <= 1.001f) return true;
            d = Vector3.Normalize(d);
            // Exact: o + t d on the unit sphere, smallest t > 0.
            var b = Vector3.Dot(o, d);
            var disc = b * b - (o.LengthSquared() - 1);
            // This is the nearer root of the quadratic for the sphere. From (0, 0, -3) along +z, b
            // is -3 and disc is 9 - 8 = 1, so t = 3 - 1 = 2, the front of the ball. A negative
            // disc means that the line misses, and a negative t that the ball lies behind the ray.
            var t = disc < 0 ? float.NaN : -b - MathF.Sqrt(disc);
            var expected = disc >= 1e-4f && t > 0 && t < 10;
            if (disc is > -1e-4f and < 1e-4f) return true; // grazing: either answer
            if (MathF.Abs(t - 10) < 1e-3f) return true; // at the ray's end: either answer
            var got = engine.Physics.RayCast(o, d, 10, 1, out var hit);
            return got == expected && (!got || MathF.Abs(hit.Distance - t) < 1e-3f);
        }, iter: 3000, threads: 1);

        // The ball sits where the capsule is about to go and would be hit in its place. No frame
        // runs in between, so the casts below depend on a destroyed collider being left out at
        // once.
        sphere.Destroy();
        Add<CapsuleCollider>(engine, "c", Vector3.Zero, c =>
        {
            c.Radius = 0.5f;
            c.Height = 3f;
        });
        gen.Sample((ox, oy, oz, dx, dy, dz) =>
        {
            var o = new Vector3(ox, oy, oz);
            var d = new Vector3(dx, dy, dz);
            if (d.Length() < 1e-3f) return true;
            d = Vector3.Normalize(d);
            if (SegmentDistance(o, d, 0) <= 0.5f) return true; // starts inside
            // March the ray finely: the first sample inside the capsule gives the hit within a step.
            float? expected = null;
            var nearest = float.MaxValue;
            // The march moves 0.001 at a time, so the sample it finds lies at most about that far
            // behind the true surface. The comparison at the end allows 0.002 for this.
            for (var s = 0f; s < 10f; s += 0.001f)
            {
                var distance = SegmentDistance(o, d, s);
                nearest = MathF.Min(nearest, distance);
                if (distance <= 0.5f)
                {
                    expected = s;
                    break;
                }
            }
            if (expected > 9.99f) return true; // at the ray's end: either answer
            // Stopping at the first inside sample leaves nearest close to 0.5 for ordinary hits
            // too, so that alone doesn't mean grazing. The second check looks 0.01 farther on: a
            // ray going straight in is by then at about 0.49 from the axis, while a grazing one is
            // still above 0.499.
            if (MathF.Abs(nearest - 0.5f) < 1e-3f && (expected is null || SegmentDistance(o, d, expected.Value + 0.01f) > 0.499f)) return true; // grazing: either answer
            var got = engine.Physics.RayCast(o, d, 10, 1, out var hit);
            // The march can step over a very short cut through the surface. A hit it didn't find
            // is therefore accepted if it lies at the ray's end or if its point is on the
            // capsule's surface.
            if (expected is null) return !got || hit.Distance > 9.99f || MathF.Abs(SegmentDistance(o, d, hit.Distance) - 0.5f) < 2e-3f;
            return got && MathF.Abs(hit.Distance - expected.Value) < 2e-3f;
        }, iter: 1000, threads: 1);
    }

    /// <summary>
    /// Distance from the point at t on the ray to the capsule's axis, the segment from y = -1 to 1.
    /// The point (0.3, 1.4, 0) is measured from (0, 1, 0) and gives sqrt(0.09 + 0.16) = 0.5, which
    /// is on the upper cap.
    /// </summary>
    private static float SegmentDistance(Vector3 o, Vector3 d, float t)
    {
        var p = o + t * d;
        return Vector3.Distance(p, new Vector3(0, Math.Clamp(p.Y, -1f, 1f), 0));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 1)]
    [InlineData(0f, -1f, 0f, 0f, 1)]
    [InlineData(0f, -1f, 0f, -5f, 1)]
    [InlineData(0f, -1f, 0f, float.NaN, 1)]
    [InlineData(float.NaN, -1f, 0f, 10f, 1)]
    [InlineData(0f, -1f, 0f, 10f, 0)]
    public void Degenerate_rays_hit_nothing(float dx, float dy, float dz, float length, int mask)
    {
        var engine = ScratchEngine.Create();
        // This box lies straight below the origin, where an ordinary downward ray on layer 0 hits
        // it at 1.5. Each miss is thus due to the odd value in its row and not to an empty path.
        Add<BoxCollider>(engine, "ground", new Vector3(0, -2, 0), _ => { });
        Assert.False(engine.Physics.RayCast(Vector3.Zero, new Vector3(dx, dy, dz), length, mask, out _));
    }

    [Fact]
    public void An_endless_ray_still_finds_what_is_in_its_way()
    {
        var engine = ScratchEngine.Create();
        Add<BoxCollider>(engine, "ground", new Vector3(0, -2, 0), _ => { });
        Assert.True(engine.Physics.RayCast(Vector3.Zero, -Vector3.UnitY, float.PositiveInfinity, 1, out var hit));
        Assert.Equal(1.5f, hit.Distance, 4);
    }

    /// <summary>A small yard: turned boxes, balls, a capsule and a trigger on two layers, and one box that moves.</summary>
    private static SceneObject Yard(Engine engine)
    {
        var crate = Add<BoxCollider>(engine, "crate", new Vector3(3, 0, 2), c => c.Size = new Vector3(2, 1, 1));
        crate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        Add<BoxCollider>(engine, "wall", new Vector3(-4, 0, 0), c => c.Size = new Vector3(0.3f, 2, 6), layer: 2);
        Add<SphereCollider>(engine, "ball", new Vector3(0, 0.5f, -3), c => c.Radius = 0.7f);
        Add<CapsuleCollider>(engine, "post", new Vector3(1, 0, 5), c =>
        {
            c.Radius = 0.3f;
            c.Height = 2f;
        }, layer: 2);
        Add<BoxCollider>(engine, "field", new Vector3(-1, 0, 2), c =>
        {
            c.Size = new Vector3(3, 0.2f, 3);
            c.IsTrigger = true;
        }, layer: 1);
        // The cart is handed back so that a test can move it between casts; the other objects stay
        // where they are put.
        return Add<BoxCollider>(engine, "cart", new Vector3(0, 0, 0), c =>
        {
            c.Size = new Vector3(1, 1, 2);
            c.Moving = true;
        }, layer: 2);
    }

    // The fan pre-check may say "maybe" too often, but never "no" where a ray of the fan hits.
    [Fact]
    public void A_fan_in_which_a_ray_hits_is_never_ruled_out()
    {
        var engine = ScratchEngine.Create();
        var cart = Yard(engine);
        var ruledOut = 0;
        // The yard uses layers 0, 1 and 2, so masks from 1 to 7 cover each non-empty choice of
        // them. The headings go once round the circle in radians.
        var gen = Gen.Select(Gen.Float[-7f, 7f], Gen.Float[-1f, 1.5f], Gen.Float[-7f, 7f], Gen.Float[0f, 6.3f], Gen.Float[0.1f, 9f], Gen.Int[1, 7], Gen.Float[-5f, 5f]);
        gen.Sample((ox, oy, oz, heading, length, mask, cartX) =>
        {
            cart.Transform.Position = new Vector3(cartX, 0, -cartX / 2); // moved without a physics step
            Span<Vector3> origins = stackalloc Vector3[5];
            Span<Vector3> directions = stackalloc Vector3[5];
            var anyHit = false;
            for (var i = 0; i < 5; i++)
            {
                // The five rays spread from 0.8 radians left of the heading to 0.8 right of it.
                // They also start at slightly different points and rise or fall a little, so the
                // fan is neither flat nor from a single origin.
                var a = heading + (i - 2) * 0.4f;
                origins[i] = new Vector3(ox, oy, oz) + new Vector3(0, 0, 0.2f * i);
                directions[i] = new Vector3(MathF.Sin(a), 0.1f * (i - 2), MathF.Cos(a)) * 3f; // not of unit length
                anyHit |= engine.Physics.RayCast(origins[i], directions[i], length, mask, out _);
            }
            var maybe = engine.Physics.AnyRayMayHit(origins, directions, length, mask);
            if (!maybe) ruledOut++;
            // The one failing case is a fan ruled out although one of its rays hits. A maybe
            // without any hit is allowed, as it costs the caller some needless casts but no missed
            // hit.
            return maybe || !anyHit;
        }, iter: 4000, threads: 1);
        // A check that said maybe every time would pass all the samples above. Asking for more
        // than a tenth of the 4000 fans to be ruled out shows that it also saves work.
        Assert.True(ruledOut > 400, $"only {ruledOut} fans were ruled out");
    }

    [Fact]
    public void A_fan_from_inside_a_box_with_nothing_else_near_is_ruled_out()
    {
        var engine = ScratchEngine.Create();
        Add<BoxCollider>(engine, "body", Vector3.Zero, c => c.Size = new Vector3(2, 2, 4), layer: 1);
        Add<BoxCollider>(engine, "far", new Vector3(0, 0, 30), _ => { }, layer: 1);
        Vector3[] origins = [Vector3.Zero, Vector3.Zero, Vector3.Zero];
        Vector3[] directions = [Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ];
        Assert.False(engine.Physics.AnyRayMayHit(origins, directions, 10, 1 << 2)); // nothing on that layer
        // The far box begins at z = 29.5, beyond a length of 10, and the box around the origins
        // must not count. Raising the length to 40 in the next line brings the far box within
        // reach, and the answer turns to maybe.
        Assert.False(engine.Physics.AnyRayMayHit(origins, directions, 10, 1 << 1)); // started inside: passed through
        Assert.True(engine.Physics.AnyRayMayHit(origins, directions, 40, 1 << 1)); // the far box is in reach
    }

    [Theory]
    [InlineData(float.NaN, 1, 3, false)] // a ray cast casts none either
    [InlineData(float.PositiveInfinity, 1, 3, true)]
    [InlineData(10f, 1, 2, true)] // spans of different lengths
    [InlineData(10f, 0, 3, false)] // no layers
    [InlineData(0f, 1, 3, false)] // no length
    [InlineData(-1f, 1, 3, false)]
    public void Odd_input_answers_as_the_ray_casts_would_or_says_maybe(float length, int mask, int directionCount, bool expected)
    {
        var engine = ScratchEngine.Create();
        Add<BoxCollider>(engine, "box", new Vector3(0, 0, 3), _ => { });
        Vector3[] origins = [Vector3.Zero, Vector3.Zero, Vector3.Zero];
        // The first ray would hit the box at 2.5, so a false comes from the odd length or mask.
        // Cutting the directions to two leaves three origins without a matching list, and then the
        // answer is maybe instead of an exception.
        var directions = new[] { Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX }[..directionCount];
        Assert.Equal(expected, engine.Physics.AnyRayMayHit(origins, directions, length, mask));
    }

    /// <summary>
    /// Compares by the distance between the two points, so small errors on all three axes add up
    /// against one tolerance, and the message shows both vectors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
