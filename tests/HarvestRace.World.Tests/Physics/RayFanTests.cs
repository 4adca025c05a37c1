/*
 * Checks AnyRayMayHit, which may rule out a whole fan of rays before they are cast one by one. The
 * random test moves one box of a fixed yard, casts the five rays of a fan singly and demands a
 * maybe whenever one of them hits. The other tests fix the answer for a start inside a box, for
 * layers and reach, and for odd lengths, masks and span sizes. No physics step is run, so
 * colliders must be found where their objects are now.
 */
using System.Numerics;
using CsCheck;

namespace HarvestRace.World.Tests.Physics;

/// <summary>The fan pre-check may say "maybe" too often, but never "no" where a ray of the fan hits.</summary>
public sealed class RayFanTests
{
    /// <summary>
    /// The object is placed before its collider is added. A later change, such as the crate's
    /// rotation, must be picked up by the query itself.
    /// </summary>
    private static SceneObject Add<T>(Engine engine, string name, Vector3 position, Action<T> configure, int layer = 0) where T : Collider, new()
    {
        var o = new SceneObject(engine, name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent(configure);
        return o;
    }

    /// <summary>A small yard: turned boxes, balls, a capsule and a trigger on two layers, and one box that moves.</summary>
    private static SceneObject Yard(Engine engine)
    {
        // The objects are spread over layers 0, 1 and 2, matching the generated masks from 1 to 7,
        // so a fan often has to skip some of them.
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
        // The cart is handed back because the random test gives it a new position for each sample.
        return Add<BoxCollider>(engine, "cart", new Vector3(0, 0, 0), c =>
        {
            c.Size = new Vector3(1, 1, 2);
            c.Moving = true;
        }, layer: 2);
    }

    [Fact]
    public void A_fan_in_which_a_ray_hits_is_never_ruled_out()
    {
        var engine = new Engine();
        var cart = Yard(engine);
        var ruledOut = 0;
        var gen = Gen.Select(Gen.Float[-7f, 7f], Gen.Float[-1f, 1.5f], Gen.Float[-7f, 7f], Gen.Float[0f, 6.3f], Gen.Float[0.1f, 9f], Gen.Int[1, 7], Gen.Float[-5f, 5f]);
        // One thread, because the samples share the engine, move the same cart and add to
        // ruledOut.
        gen.Sample((ox, oy, oz, heading, length, mask, cartX) =>
        {
            cart.Transform.Position = new Vector3(cartX, 0, -cartX / 2); // moved without a physics step
            Span<Vector3> origins = stackalloc Vector3[5];
            Span<Vector3> directions = stackalloc Vector3[5];
            var anyHit = false;
            for (var i = 0; i < 5; i++)
            {
                var a = heading + (i - 2) * 0.4f;
                origins[i] = new Vector3(ox, oy, oz) + new Vector3(0, 0, 0.2f * i);
                // The same unscaled directions go to both queries. The length of 9 at most is
                // meant in world units, so a fan test that multiplied it by the direction's length
                // of about 3 would look too far.
                directions[i] = new Vector3(MathF.Sin(a), 0.1f * (i - 2), MathF.Cos(a)) * 3f; // not of unit length
                anyHit |= engine.Physics.RayCast(origins[i], directions[i], length, mask, out _);
            }
            var maybe = engine.Physics.AnyRayMayHit(origins, directions, length, mask);
            if (!maybe) ruledOut++;
            return maybe || !anyHit;
        }, iter: 4000, threads: 1);
        // Asks for more than a tenth of the 4000 fans, so that answering maybe to everything does
        // not pass.
        Assert.True(ruledOut > 400, $"only {ruledOut} fans were ruled out");
    }

    [Fact]
    public void A_fan_from_inside_a_box_with_nothing_else_near_is_ruled_out()
    {
        var engine = new Engine();
        // All three rays leave the body by its faces, at 1 or 2 from the start. Only the +z ray
        // has something further on, the far box at 29.5.
        Add<BoxCollider>(engine, "body", Vector3.Zero, c => c.Size = new Vector3(2, 2, 4), layer: 1);
        Add<BoxCollider>(engine, "far", new Vector3(0, 0, 30), _ => { }, layer: 1);
        Vector3[] origins = [Vector3.Zero, Vector3.Zero, Vector3.Zero];
        Vector3[] directions = [Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ];
        Assert.False(engine.Physics.AnyRayMayHit(origins, directions, 10, 1 << 2)); // nothing on that layer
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
        var engine = new Engine();
        Add<BoxCollider>(engine, "box", new Vector3(0, 0, 3), _ => { });
        Vector3[] origins = [Vector3.Zero, Vector3.Zero, Vector3.Zero];
        // A count of 2 drops the last direction and leaves three origins against two directions.
        // That mismatch must give a maybe rather than an exception.
        var directions = new[] { Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX }[..directionCount];
        Assert.Equal(expected, engine.Physics.AnyRayMayHit(origins, directions, length, mask));
    }
}
