/*
 * Tests the patch of grass points that a mower cuts: which points a cut takes, and whether the
 * parallel lists, the point count and the mesh still agree afterwards. RemoveGrass casts a ray
 * along the mower's down axis and removes the points within a radius of where it hits. Hand-made
 * rows pin down the edge cases. Two randomised tests then compare the patch with Literal, which
 * copies the lists before the first cut and applies each cut in the plain way. Reading a list or
 * the mesh can itself bring it up to date, so when a test reads matters as well as what it reads.
 */
using System.Numerics;
using CsCheck;
using HarvestRace.Benchmarks;
using HarvestRace.Game.Grass;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour.Grass;

public sealed class GeometryGrassPainterTests
{
    /// <summary>
    /// The fixture's rows lie along x, so the x values alone tell which points survived and in what
    /// order.
    /// </summary>
    private static float[] Xs(GeometryGrassPainter p) => [.. p.positions.Select(v => v.X)];

    /// <summary>
    /// Checks that the lists are equally long, that i equals that length and that the indices run
    /// from 0 to n - 1 without gaps. It needs points numbered alike in colour R, normal Z and
    /// length X, as the fixture does.
    /// </summary>
    private static void AssertConsistent(GeometryGrassPainter p)
    {
        var n = p.positions.Count;
        Assert.Equal(n, p.i);
        Assert.Equal([n, n, n, n], new[] { p.colors.Count, p.indicies.Count, p.normals.Count, p.length.Count });
        Assert.Equal(Enumerable.Range(0, n), p.indicies);
        // Every channel still belongs to its point: the fixture numbered them alike.
        for (var k = 0; k < n; k++)
        {
            Assert.Equal(p.colors[k].R, p.normals[k].Z);
            Assert.Equal(p.colors[k].R, p.length[k].X);
        }
    }

    [Fact]
    public void The_mowing_ray_finds_the_ground_point_below_the_mower()
    {
        var f = new GrassFixture();
        var p = f.Patch(GrassFixture.Row(5));
        // The mower stands at (0, 4, 0) by default, so its downward ray meets the ground at the
        // origin. Tests that do not move it cut around that point.
        p.RemoveGrass(f.Mower, 1);
        Assert.Equal(Vector3.Zero, p.hitPos);
        Assert.Equal(Vector3.Zero, p.hitPosGizmo);
        Assert.Equal(Vector3.UnitY, p.hitNormal);
    }

    [Fact]
    public void A_point_at_exactly_the_radius_goes_and_one_a_step_beyond_stays()
    {
        var f = new GrassFixture();
        // The neighbouring float values just outside 1 and -1 show that the limit is inclusive and
        // carries no tolerance: exactly 1 goes, the next float stays.
        var p = f.Patch(GrassFixture.Row(1f, MathF.BitIncrement(1f), -1f, MathF.BitDecrement(-1f)));
        p.RemoveGrass(f.Mower, 1f);
        Assert.Equal([MathF.BitIncrement(1f), MathF.BitDecrement(-1f)], Xs(p));
        AssertConsistent(p);
    }

    [Fact]
    public void Points_in_a_row_inside_the_radius_all_go_in_one_call_and_the_rest_keep_their_order()
    {
        var f = new GrassFixture();
        // Takes points 1 to 3, then 5, then 7 and 8. Runs of neighbours and a run at the very end
        // are where removing while stepping forward could skip a point.
        var p = f.Patch(GrassFixture.Row(3, 0.1f, 0.2f, -0.3f, 4, 0.5f, 5, 0, 0));
        p.RemoveGrass(f.Mower, 0.6f);
        Assert.Equal([3f, 4f, 5f], Xs(p));
        Assert.Equal([0f, 4f, 6f], p.colors.Select(c => c.R)); // the survivors' own channels came along
        AssertConsistent(p);
    }

    [Theory]
    [InlineData(1 << 5, 4f)]  // the ground is not on a layer of the mask
    [InlineData(1, 300f)]     // the ground is farther than 200 units
    public void A_ray_that_hits_nothing_changes_nothing_but_still_hands_over_a_new_mesh(int mask, float height)
    {
        var f = new GrassFixture();
        var p = f.Patch(GrassFixture.Row(0, 0.5f, 3));
        p.hitMask = mask;
        // Marker values that no hit here could produce, so a ray that misses is shown to leave
        // both fields alone and not reset them to zero.
        p.hitPosGizmo = p.hitNormal = new Vector3(7, 7, 7);
        f.Mower.Transform.Position = new Vector3(0, height, 0);
        var holder = p.Get<MeshHolder>()!;
        var before = holder.Mesh!;

        p.RemoveGrass(f.Mower, 1);

        Assert.Equal([0f, 0.5f, 3f], Xs(p));
        Assert.Equal(3, p.i);
        Assert.Equal(new Vector3(7, 7, 7), p.hitPosGizmo);
        Assert.Equal(new Vector3(7, 7, 7), p.hitNormal);
        // A new mesh object is handed over even when nothing was cut, so code that compares
        // references would see a change; the version is what tells whether the data differs.
        Assert.NotSame(before, holder.Mesh);
        Assert.Same(p.BuiltMesh, holder.Mesh);
        // Same data as before: the renderer is told it need not upload again.
        Assert.Equal(before.Version, holder.Mesh!.Version);
    }

    [Fact]
    public void The_mesh_handed_over_holds_the_lists_and_changes_version_only_when_they_change()
    {
        var f = new GrassFixture();
        var p = f.Patch(GrassFixture.Row(0, 0.5f, 3, 4));
        var mesh = p.Get<MeshHolder>()!.Mesh!;
        AssertMeshIsLists(p, mesh);

        // The radius takes x = 0 and 0.5 and leaves 3 and 4, so the data, and with it the version,
        // must change.
        p.RemoveGrass(f.Mower, 1);
        var cut = p.Get<MeshHolder>()!.Mesh!;
        Assert.NotEqual(mesh.Version, cut.Version);
        AssertMeshIsLists(p, cut);

        p.RemoveGrass(f.Mower, 1); // nothing left within reach
        Assert.Equal(cut.Version, p.Get<MeshHolder>()!.Mesh!.Version);
    }

    /// <summary>
    /// Compares the mesh with the patch's lists, channel by channel. Only the first n entries are
    /// read, because the mesh's arrays may be longer than its vertex count; n is what marks the
    /// valid part.
    /// </summary>
    private static void AssertMeshIsLists(GeometryGrassPainter p, Mesh mesh)
    {
        var n = p.positions.Count;
        Assert.Equal(n, mesh.VertexCount);
        Assert.Equal(n, mesh.IndexCount);
        Assert.Equal(MeshTopology.Points, mesh.Topology);
        Assert.Equal(p.positions, mesh.Vertices.Take(n));
        Assert.Equal(p.colors, mesh.Colors.Take(n));
        Assert.Equal(p.normals, mesh.Normals.Take(n));
        Assert.Equal(p.length, mesh.TexCoords.Take(n));
        Assert.Equal(p.indicies, mesh.Indices.Take(n));
        Assert.Equal(p.indicies, p.IndexArray!.Take(n));
    }

    [Fact]
    public void The_test_is_the_distance_in_space_so_a_point_high_above_the_ground_stays()
    {
        var f = new GrassFixture();
        // Measured from the origin the distances are 1.5, 0.5 and about 0.87, so only the first
        // point lies outside the radius of 1. A test on ground distance alone would have taken it
        // too.
        var p = f.Patch([new Vector3(0, 1.5f, 0), new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f)]);
        p.RemoveGrass(f.Mower, 1);
        Assert.Equal([new Vector3(0, 1.5f, 0)], p.positions);
    }

    [Fact]
    public void The_patch_is_mowed_where_its_object_is_plus_the_point_without_its_rotation_or_scale()
    {
        var f = new GrassFixture();
        var holder = new SceneObject(f.Engine, "Field");
        holder.Transform.Position = new Vector3(10, 0, 0);
        holder.Transform.Rotation = MathX.Heading(90);
        holder.Transform.LocalScale = new Vector3(3);
        // The points land at x = 0, 1 and 11, because only the object's position is added.
        // Applying the parent's turn or its scale of 3 would move them elsewhere and change which
        // one is cut.
        var p = f.Patch(GrassFixture.Row(-10, -9, 1), parent: holder);
        p.RemoveGrass(f.Mower, 0.5f); // ground point (0, 0, 0): only 10 + (-10) lies there
        Assert.Equal([-9f, 1f], Xs(p));
    }

    [Fact]
    public void A_tilted_mower_casts_sideways_and_mows_around_what_that_ray_hits()
    {
        var f = new GrassFixture();
        var wall = new SceneObject(f.Engine, "Wall");
        wall.Transform.Position = new Vector3(6, 4, 0);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 8, 8));
        // Turned 90 degrees about z, the mower's down axis points along +x, onto the wall's face at x = 5.
        f.Mower.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // The ray hits (5, 4, 0). The first point lies there and the third about 0.71 away, so
        // both go; the one at the origin, which an upright mower would have cut, is about 6.4 away
        // and stays.
        var p = f.Patch([new Vector3(5, 4, 0), new Vector3(0, 0, 0), new Vector3(5, 4.5f, 0.5f)]);
        p.RemoveGrass(f.Mower, 1);
        Assert.Equal([Vector3.Zero], p.positions);
        Assert.True(Vector3.Distance(new Vector3(5, 4, 0), p.hitPos) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, p.hitNormal) < 1e-4f);
    }

    [Theory]
    [InlineData(0f, 1)]           // only the point exactly at the ground point
    [InlineData(-1f, 0)]          // a negative radius takes nothing
    [InlineData(float.NaN, 0)]    // nor does one that is not a number
    [InlineData(float.PositiveInfinity, 3)] // everything at a finite distance
    public void Zero_negative_and_odd_radii(float radius, int removed)
    {
        var f = new GrassFixture();
        // The four points are one at the hit, one barely off it, one so far away that its squared
        // distance overflows a float to infinity, and one that is not a number. The last compares
        // false with each radius here, so even an infinite radius leaves it.
        var p = f.Patch([Vector3.Zero, new Vector3(1e-6f, 0, 0), new Vector3(1e30f, 0, 0), new Vector3(float.NaN, 0, 0)]);
        p.RemoveGrass(f.Mower, radius);
        Assert.Equal(4 - removed, p.positions.Count);
        AssertConsistent(p);
    }

    [Fact]
    public void Cuts_leave_exactly_what_taking_the_points_out_one_by_one_leaves()
    {
        // Random clouds, several cuts each, a patch object off the origin: every list, i and the index list
        // must match the obvious algorithm entry for entry.
        var point = Gen.Select(Gen.Float[-3f, 3f], Gen.Float[-0.5f, 0.5f], Gen.Float[-3f, 3f]).Select((x, y, z) => new Vector3(x, y, z));
        // The third number is the radius. Its range starts below zero, so some cuts must take
        // nothing.
        var cut = Gen.Select(Gen.Float[-3f, 3f], Gen.Float[-3f, 3f], Gen.Float[-0.5f, 2.5f]);
        // Up to 400 points, possibly none, with one to six cuts, an offset for the patch and up to
        // three points repeated.
        var gen = Gen.Select(point.Array[0, 400], cut.Array[1, 6], Gen.Float[-50f, 50f], Gen.Int[0, 3]);
        gen.Sample((points, cuts, offset, duplicates) =>
        {
            var f = new GrassFixture();
            // Repeated points and points on a cut's rim are where an index or rounding slip would show.
            var cloud = points.Concat(points.Take(duplicates)).ToList();
            var origin = new Vector3(offset, 0, -offset);
            var p = f.Patch(cloud, at: origin);
            // Copied before the first cut, so both sides start from the same lists.
            var literal = new Literal(p);
            foreach (var (x, z, r) in cuts)
            {
                // The mower moves along with the patch's origin and stays 4 units up, so its ray
                // lands on the ground among the points.
                f.Mower.Transform.Position = origin + new Vector3(x, 4, z);
                p.RemoveGrass(f.Mower, r);
                // The literal side is given the patch's own hit position. Rounding in the ray cast
                // is then the same for both, and a mismatch can come only from the removal.
                literal.Cut(origin, p.hitPos, r);
                // This reads every list after every cut, so no list falls behind here; the next
                // test covers that case. Returning false makes CsCheck report the sample as
                // failing and shrink it.
                if (!literal.Matches(p)) return false;
            }
            return true;
        }, iter: 300, threads: 1);
    }

    [Fact]
    public void Lists_read_only_now_and_then_catch_up_on_every_cut_since_they_were_last_read()
    {
        // A cut only marks its points; each list closes its gaps when next read. Between cuts a random choice of
        // readers looks (the bot reads the points, the renderer the mesh, tools single lists, or no one), so
        // lists fall behind by different numbers of cuts; at the end every one must match the obvious algorithm.
        var point = Gen.Select(Gen.Float[-3f, 3f], Gen.Float[-0.5f, 0.5f], Gen.Float[-3f, 3f]).Select((x, y, z) => new Vector3(x, y, z));
        // The last number is a set of bits that decides which readers look after this cut. With 5,
        // for example, the points (1) and the normals (4) are read while the others fall further
        // behind.
        var cut = Gen.Select(Gen.Float[-3f, 3f], Gen.Float[-3f, 3f], Gen.Float[0f, 2f], Gen.Int[0, 63]);
        var gen = Gen.Select(point.Array[0, 300], cut.Array[1, 12], Gen.Float[-20f, 20f]);
        gen.Sample((points, cuts, offset) =>
        {
            var f = new GrassFixture();
            var origin = new Vector3(offset, 0, offset);
            var p = f.Patch(points, at: origin);
            // The holder is kept and its Mesh read anew each time, since a cut can hand over a
            // different mesh object.
            var holder = p.Get<MeshHolder>()!;
            var literal = new Literal(p);
            foreach (var (x, z, r, readers) in cuts)
            {
                f.Mower.Transform.Position = origin + new Vector3(x, 4, z);
                p.RemoveGrass(f.Mower, r);
                literal.Cut(origin, p.hitPos, r);
                // Only the chosen lists are touched. Calling the full Matches here would read
                // every list and undo the lag this test depends on.
                if ((readers & 1) != 0 && !p.Points.ToArray().SequenceEqual(literal.Positions)) return false;
                if ((readers & 2) != 0 && !p.colors.SequenceEqual(literal.Colors)) return false;
                if ((readers & 4) != 0 && !p.normals.SequenceEqual(literal.Normals)) return false;
                if ((readers & 8) != 0 && !p.length.SequenceEqual(literal.Length)) return false;
                if ((readers & 16) != 0 && !literal.Matches(holder.Mesh!)) return false;
            }
            // The mesh is compared before the lists, so it has to catch up by itself and not after
            // the list reads have already done the work.
            return literal.Matches(holder.Mesh!) && literal.Matches(p);
        }, iter: 300, threads: 1);
    }

    /// <summary>The patch's lists as the obvious algorithm leaves them, cut for cut.</summary>
    private sealed class Literal(GeometryGrassPainter p)
    {
        /// <summary>
        /// Copies, not references: the patch goes on changing its own lists while these change only
        /// through Cut.
        /// </summary>
        public readonly List<Vector3> Positions = [.. p.positions];
        public readonly List<Color4> Colors = [.. p.colors];
        public readonly List<int> Indicies = [.. p.indicies];
        public readonly List<Vector3> Normals = [.. p.normals];
        public readonly List<Vector2> Length = [.. p.length];
        /// <summary>
        /// The literal side's own point count, passed by reference so that each cut lowers it along
        /// with the lists.
        /// </summary>
        private int _i = p.i;

        /// <summary>
        /// Applies one cut to all five lists and the count together, around the given hit point and
        /// with the points offset by the patch's origin.
        /// </summary>
        public void Cut(Vector3 origin, Vector3 hit, float radius) =>
            LiteralRemoveGrass.Cut(origin, hit, radius, Positions, Colors, Indicies, Normals, Length, ref _i);

        /// <summary>
        /// Compares every list entry for entry, order included, and the count too. Reading the
        /// patch's lists makes them catch up with any cuts still pending.
        /// </summary>
        public bool Matches(GeometryGrassPainter q) =>
            Positions.SequenceEqual(q.positions) && Colors.SequenceEqual(q.colors) && Indicies.SequenceEqual(q.indicies) &&
            Normals.SequenceEqual(q.normals) && Length.SequenceEqual(q.length) && _i == q.i;

        /// <summary>
        /// Compares the counts first and then only the first n entries of each array, since
        /// anything beyond the count is not part of the mesh.
        /// </summary>
        public bool Matches(Mesh mesh)
        {
            var n = Positions.Count;
            return mesh.VertexCount == n && mesh.IndexCount == n && mesh.Vertices.Take(n).SequenceEqual(Positions) &&
                   mesh.Colors.Take(n).SequenceEqual(Colors) && mesh.Normals.Take(n).SequenceEqual(Normals) &&
                   mesh.TexCoords.Take(n).SequenceEqual(Length) && mesh.Indices.Take(n).SequenceEqual(Indicies);
        }
    }

    [Fact]
    public void A_patch_changed_between_cuts_by_other_code_is_still_cut_exactly()
    {
        var f = new GrassFixture();
        var p = f.Patch(GrassFixture.Row(0, 3, 6));
        p.RemoveGrass(f.Mower, 1);
        // Stands in for outside code adding a point: all four channels get it at the front, an
        // index is appended and i is raised, which keeps the lists the same length. At x = 0.2 it
        // is within reach, so the next cut must see it and give back 3 and 6.
        p.positions.Insert(0, new Vector3(0.2f, 0, 0));
        p.colors.Insert(0, new Color4(9, 0, 0));
        p.normals.Insert(0, new Vector3(0, 1, 9));
        p.length.Insert(0, new Vector2(9, 0));
        p.indicies.Add(2);
        p.i++;
        p.RemoveGrass(f.Mower, 1);
        Assert.Equal([3f, 6f], Xs(p));
        AssertConsistent(p);
    }

    [Fact]
    public void Lists_of_different_lengths_are_cut_to_the_shortest_with_an_error_instead_of_a_crash()
    {
        var f = new GrassFixture();
        using var capture = f.Engine.Log.Capture();
        // The first refresh is held back, so the lists are already uneven when RefreshMesh sees
        // them for the first time.
        var p = f.Patch(GrassFixture.Row(0, 3, 6), refresh: false);
        // Leaves two normals beside three of everything else. The refresh shortens the rest to
        // two, dropping the point at x = 6, and logs the mismatch.
        p.normals.RemoveAt(2);
        p.RefreshMesh();
        Assert.Equal(2, p.positions.Count);
        Assert.Equal(2, p.Get<MeshHolder>()!.Mesh!.VertexCount);
        Assert.Contains(capture.Texts, l => l.Contains("GeometryGrassPainter -- point lists of 'Patch' differ in length"));
    }

    [Fact]
    public void Mowing_a_patch_that_was_never_refreshed_reports_it_and_still_cuts()
    {
        var f = new GrassFixture();
        using var capture = f.Engine.Log.Capture();
        // Without a refresh no mesh has been handed over. The cut still takes x = 0 from the lists
        // and logs the problem, and the holder's mesh stays null.
        var p = f.Patch(GrassFixture.Row(0, 3), refresh: false);
        p.RemoveGrass(f.Mower, 1);
        Assert.Equal([3f], Xs(p));
        Assert.Null(p.Get<MeshHolder>()!.Mesh);
        Assert.Contains(capture.Texts, l => l.Contains("GeometryGrassPainter -- no mesh holder"));
    }
}
