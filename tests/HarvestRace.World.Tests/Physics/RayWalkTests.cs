/*
 * Compares the world's ray casting with that of the tree at two levels: RaySlabs.Enter against
 * TreeBox.RayIntersect for one box, then RayCast against TreeNearestHit for whole scenes. For the
 * scenes, Build fills an engine in one of three layouts, and each round sends sampled rays through
 * Agree. Churn then changes the objects and a frame runs, so the next round queries a tree that
 * has been updated rather than freshly built. The engine and the object list are shared by all
 * rounds of a case, and sampling stays on one thread.
 */
using System.Numerics;
using CsCheck;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Timing;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace HarvestRace.World.Tests.Physics;

/// <summary>
/// The world walks the broad-phase tree itself for ray casts; it must answer exactly as the tree's own ray cast
/// (same collider, same distance and normal to the bit, the same pick among equal distances).
/// </summary>
public sealed class RayWalkTests
{
    // Direction components that take the test's special paths: along an axis, nearly so, or anything.
    private static readonly Gen<float> Component = Gen.OneOf(Gen.Const(0f), Gen.Const(1e-13f), Gen.Const(-1e-13f), Gen.Float[-1f, 1f]);

    [Fact]
    public void The_box_test_finds_what_the_trees_own_finds_with_the_same_entry()
    {
        // Ranges are small so that origins within 6 of the centre often lie inside or near the
        // box, which gives a mix of hits, misses and starts from within.
        var corner = Gen.Select(Gen.Float[-3f, 3f], Gen.Float[-3f, 3f], Gen.Float[-3f, 3f]);
        // The x size can be exactly zero, which makes the box a flat sheet whose two x planes
        // coincide.
        var size = Gen.Select(Gen.OneOf(Gen.Const(0f), Gen.Float[0f, 4f]), Gen.Float[0f, 4f], Gen.Float[0f, 4f]);
        // The last value picks the face case: 1 and 2 move the origin onto a plane, 0 and 3 leave
        // it as drawn. All three direction components can be zero at once here, so a ray without
        // direction is compared too.
        Gen.Select(corner, size, Gen.Select(Gen.Float[-6f, 6f], Gen.Float[-6f, 6f], Gen.Float[-6f, 6f]), Gen.Select(Component, Component, Component), Gen.Int[0, 3])
            .Sample((c, s, o, d, onFace) =>
            {
                var min = new Vector3(c.Item1, c.Item2, c.Item3);
                var max = min + new Vector3(s.Item1, s.Item2, s.Item3);
                var origin = new Vector3(o.Item1, o.Item2, o.Item3);
                // Origins exactly on a face plane, where the comparisons are equalities.
                if (onFace == 1) origin.X = min.X;
                if (onFace == 2) origin.Y = max.Y;
                var direction = new Vector3(d.Item1, d.Item2, d.Item3);
                var box = new TreeBox(new JVector(min.X, min.Y, min.Z), new JVector(max.X, max.Y, max.Z));
                var expected = box.RayIntersect(origin, direction, out var expectedEnter);
                var enter = new RaySlabs(origin, direction).Enter(in box);
                // A miss is reported as positive infinity, so that exact value is required when
                // the tree finds nothing. A hit must have the same entry with no tolerance.
                return expected ? enter == expectedEnter : float.IsPositiveInfinity(enter);
            }, iter: 20000, threads: 1);
    }

    /// <summary>
    /// The numeric value of a layout also seeds the random numbers in Build, so reordering the
    /// members changes the scenes.
    /// </summary>
    public enum Layout
    {
        Scattered,   // boxes, balls and capsules of all sizes, turned, on three layers
        Tiles,       // a floor of touching tiles: rays down at the seams meet two at one distance
        Stacked,     // pairs of equal boxes in one place: every hit is a tie the tree's order decides
    }

    [Theory]
    [InlineData(Layout.Scattered)]
    [InlineData(Layout.Tiles)]
    [InlineData(Layout.Stacked)]
    public void Ray_casts_answer_as_the_trees_own_ray_cast_while_colliders_come_go_and_move(Layout layout)
    {
        var engine = ScratchEngine.Create();
        // No frame runs between building the scene and the first round, so those rays meet
        // colliders that have only just been added.
        var objects = Build(engine, layout);
        var random = new Random(7);
        var rays = Gen.Select(Gen.Select(Gen.Float[-9f, 9f], Gen.Float[-2f, 4f], Gen.Float[-9f, 9f]), Gen.Select(Component, Component, Component), Gen.Float[0.5f, 14f], Gen.Int[1, 15]);
        for (var round = 0; round < 12; round++)
        {
            rays.Sample((o, d, length, mask) =>
            {
                // Tiles are 2 wide around even coordinates, so their edges lie on odd ones.
                // Rounding the origin to whole numbers often puts it on a seam: x = 3 is the edge
                // between the tiles at 2 and 4. The tiny x part of the direction keeps the ray
                // almost vertical.
                var origin = layout == Layout.Tiles ? new Vector3(MathF.Round(o.Item1), 2f, MathF.Round(o.Item3)) : new Vector3(o.Item1, o.Item2, o.Item3);
                var direction = layout == Layout.Tiles ? new Vector3(d.Item1 * 1e-3f, -1f, 0f) : new Vector3(d.Item1, d.Item2, d.Item3);
                // Agree divides by the length of the direction, so rays shorter than about 0.001
                // are passed over. Those made of zeros and 1e-13 parts fall here.
                if (direction.LengthSquared() < 1e-6f) return true;
                if (!Agree(engine, origin, direction, length, mask, out var lambda)) return false;
                // Once more with the ray ending exactly where it hit: that hit no longer counts.
                return lambda is not { } end || Agree(engine, origin, direction, end, mask, out _);
            }, iter: 400, threads: 1);
            Churn(engine, objects, random, layout);
            engine.Frame(Clock.DefaultStepTime);
        }
    }

    /// <summary>
    /// Casts one ray both ways and hands back the tree's distance, or null on a miss, so the caller
    /// can cast again with that length.
    /// </summary>
    private static bool Agree(Engine engine, Vector3 origin, Vector3 direction, float length, int mask, out float? lambda)
    {
        var unit = direction / direction.Length(); // as the world makes it of unit length
        // RayCast gets the direction as drawn while the tree gets the unit vector, which makes
        // treeLambda a distance that can be compared with hit.Distance.
        var got = engine.Physics.RayCast(origin, direction, length, mask, out var hit);
        var expected = engine.Physics.TreeNearestHit(origin, unit, length, mask, out var proxy, out var normal, out var treeLambda);
        lambda = expected ? treeLambda : null;
        if (got != expected) return false;
        // The proxy is read only when both casts hit, because differing answers have already
        // returned and a shared miss stops at the first operand.
        return !got || (hit.Collider == proxy!.Collider && hit.Distance.Equals(treeLambda) && hit.Normal.Equals((Vector3)normal));
    }

    private static List<SceneObject> Build(Engine engine, Layout layout)
    {
        var objects = new List<SceneObject>();
        var random = new Random((int)layout);
        switch (layout)
        {
            case Layout.Scattered:
                for (var i = 0; i < 40; i++) objects.Add(Scattered(engine, random, i));
                break;
            case Layout.Tiles:
                // Adding 12 keeps the sum from 0 to 24, so the remainder is never negative and the
                // layers form a checkerboard of 1 and 2. Tile (-6,-6) gives 0 and layer 1, its
                // neighbour (-4,-6) gives 1 and layer 2, so tiles sharing an edge differ in layer.
                for (var x = -6; x <= 6; x += 2)
                    for (var z = -6; z <= 6; z += 2)
                        objects.Add(Box(engine, $"tile{x},{z}", new Vector3(x, 0, z), new Vector3(2, 0.5f, 2), 1 + (x + z + 12) / 2 % 2, moving: false));
                break;
            case Layout.Stacked:
                for (var i = 0; i < 12; i++)
                {
                    var place = new Vector3(random.Next(-8, 9), random.Next(0, 3), random.Next(-8, 9));
                    var size = new Vector3(1 + i % 3, 1, 2);
                    // The two moving rules give every combination within a pair: both at i = 0,
                    // neither at 1, only a at 2, only b at 3. For odd i the b box is on layer 3,
                    // so its pair differs by layer as well.
                    objects.Add(Box(engine, $"a{i}", place, size, 1, moving: i % 2 == 0));
                    objects.Add(Box(engine, $"b{i}", place, size, 1 + i % 2 * 2, moving: i % 3 == 0));
                }
                break;
        }
        return objects;
    }

    private static SceneObject Scattered(Engine engine, Random random, int i)
    {
        var place = new Vector3(random.NextSingle() * 18 - 9, random.NextSingle() * 3, random.NextSingle() * 18 - 9);
        var o = new SceneObject(engine, $"s{i}") { Layer = i % 3 };
        o.Transform.Position = place;
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6, random.NextSingle(), 0);
        // Shape repeats every 3 and moving every 4, so 12 objects in a row cover each shape both
        // ways; 0, 4 and 8 are a moving box, ball and capsule.
        var moving = i % 4 == 0;
        switch (i % 3)
        {
            case 0:
                o.AddComponent<BoxCollider>(c =>
                {
                    c.Size = new Vector3(0.2f + random.NextSingle() * 3, 0.2f + random.NextSingle(), 0.2f + random.NextSingle() * 3);
                    c.Moving = moving;
                });
                break;
            case 1:
                o.AddComponent<SphereCollider>(c =>
                {
                    c.Radius = 0.2f + random.NextSingle();
                    c.Moving = moving;
                });
                break;
            default:
                o.AddComponent<CapsuleCollider>(c =>
                {
                    c.Radius = 0.2f + random.NextSingle() * 0.5f;
                    c.Height = 1 + random.NextSingle() * 2;
                    c.Moving = moving;
                });
                break;
        }
        return o;
    }

    private static SceneObject Box(Engine engine, string name, Vector3 place, Vector3 size, int layer, bool moving)
    {
        var o = new SceneObject(engine, name) { Layer = layer };
        o.Transform.Position = place;
        o.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Moving = moving;
        });
        return o;
    }

    /// <summary>Between rounds: some colliders move (a little or far), some switch off, some come back, a new one joins.</summary>
    private static void Churn(Engine engine, List<SceneObject> objects, Random random, Layout layout)
    {
        foreach (var o in objects)
        {
            // Of ten rolls, 0 toggles the object, 1 shifts it up to 6 units per axis (0.5 * 12),
            // and 2 and 3 shift it up to 0.15. Tiles are only switched, since moving them would
            // break the seams.
            var roll = random.Next(10);
            if (roll == 0) o.Switch(!o.IsOn);
            else if (roll < 4 && layout != Layout.Tiles) o.Transform.Position += new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f) * (roll == 1 ? 12 : 0.3f);
        }
        // Added after the loop, because growing the list while it is enumerated throws. The count
        // continues the index, so the name is new and the shape cycle goes on.
        if (layout == Layout.Scattered) objects.Add(Scattered(engine, random, objects.Count));
    }
}
