using System.Numerics;
using System.Runtime.CompilerServices;

namespace HarvestRace.Game.Grass;

/// <summary>
/// A grid over a patch's points as they were when it was built (a point's id is its index then), so that a cut
/// tests only the points near it, and the cut that took each point, so that a list kept in step with the points
/// can be brought up to date in one pass however many cuts it is behind (removal keeps the order, so an entry's
/// place follows from the ids still present before it). Each cut uses the same distance test on the same values
/// as a scan over the lists would.
/// </summary>
internal sealed class GrassPointIndex
{
    private const int TargetPointsPerCell = 16;
    private const int MaxCellsPerAxis = 1024;
    private const int BlockShift = 6;

    private readonly Vector3[] _points;
    private readonly int[] _takenBy; // the cut that took each id, counting from 1; 0 while it stands
    private readonly int[] _goneInBlock; // points gone per block of 64 ids
    private readonly int[] _cellStart;
    private readonly int[] _cellIds; // ids by cell, ascending within each cell; gone ones leave their cell's run
    private readonly int[] _standing; // how many ids at the front of each cell's run may still stand
    private readonly int[] _outliers; // ids with a coordinate that is not a number or infinite
    private readonly List<int> _presentAfter = []; // points present after each cut, from cut 0 (none yet)
    private readonly List<int> _firstTaken = []; // lowest and highest id each cut took, from cut 1
    private readonly List<int> _lastTaken = [];
    private readonly List<(int From, int To)> _runs = []; // entries that stay, as planned for one catch-up
    private int _plannedSince = -1;
    private int _plannedAt = -1;
    private int _plannedStart;
    private int _hitCount;
    private int _firstHit;
    private int _lastHit;
    private readonly Layout _layout;

    // Authored points never change, so every copy of a patch (and every regrowth) shares their grid.
    private static readonly ConditionalWeakTable<Vector3[], Layout> Shared = new();

    private GrassPointIndex(Layout layout)
    {
        _layout = layout;
        _points = layout.Points;
        _cellStart = layout.CellStart;
        _outliers = layout.Outliers;
        _cellIds = (int[])layout.CellIds.Clone();
        _standing = new int[layout.Nx * layout.Nz];
        for (var c = 0; c < _standing.Length; c++) _standing[c] = _cellStart[c + 1] - _cellStart[c];
        _takenBy = new int[_points.Length];
        _goneInBlock = new int[(_points.Length >> BlockShift) + 1];
        Present = _points.Length;
        _presentAfter.Add(Present);
    }

    /// <summary>Points not yet taken.</summary>
    public int Present { get; private set; }

    /// <summary>Cuts that took anything so far.</summary>
    public int Cuts => _presentAfter.Count - 1;

    /// <summary>Points present after cut <paramref name="cut"/> (0: before any).</summary>
    public int PresentAfter(int cut) => _presentAfter[cut];

    /// <summary>A grid over <paramref name="points"/>; when they are all of <paramref name="unchanging"/>, an array that is never written, its grid is shared.</summary>
    public static GrassPointIndex Build(ReadOnlySpan<Vector3> points, Vector3[]? unchanging = null)
    {
        var layout = unchanging is not null && unchanging.Length == points.Length && points.Overlaps(unchanging, out var offset) && offset == 0
            ? Shared.GetValue(unchanging, Layout.Of)
            : Layout.Of(points.ToArray());
        return new GrassPointIndex(layout);
    }

    /// <summary>The grid of a set of points as built: its cells and the ids in each (ascending), never changed afterwards.</summary>
    private sealed record Layout(
        Vector3[] Points, float MinX, float MinZ, float Cell, int Nx, int Nz, float Extent, int[] CellStart, int[] CellIds, int[] Outliers)
    {
        public static Layout Of(Vector3[] points)
        {
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue, extent = 0;
            var finite = 0;
            foreach (var p in points)
            {
                if (!IsFinite(p)) continue;
                finite++;
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z);
                maxZ = MathF.Max(maxZ, p.Z);
                extent = MathF.Max(extent, MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))));
            }
            if (finite == 0)
            {
                minX = minZ = 0;
                maxX = maxZ = 1;
            }
            var w = MathF.Max(maxX - minX, 1e-3f);
            var l = MathF.Max(maxZ - minZ, 1e-3f);
            var cell = MathF.Sqrt(w * l * TargetPointsPerCell / Math.Max(finite, 1));
            cell = MathF.Max(cell, MathF.Max(w, l) / (MaxCellsPerAxis - 1));
            if (!float.IsFinite(cell) || cell <= 0) cell = MathF.Max(w, l);
            var nx = Math.Clamp((int)(w / cell) + 1, 1, MaxCellsPerAxis);
            var nz = Math.Clamp((int)(l / cell) + 1, 1, MaxCellsPerAxis);

            var cellStart = new int[nx * nz + 1];
            var outliers = new List<int>();
            var cellOf = new int[points.Length];
            for (var id = 0; id < points.Length; id++)
            {
                var p = points[id];
                if (!IsFinite(p))
                {
                    cellOf[id] = -1;
                    outliers.Add(id);
                    continue;
                }
                var c = CellOf(p.X, minX, cell, nx) + CellOf(p.Z, minZ, cell, nz) * nx;
                cellOf[id] = c;
                cellStart[c + 1]++;
            }
            for (var c = 0; c < nx * nz; c++) cellStart[c + 1] += cellStart[c];
            var cellIds = new int[points.Length - outliers.Count];
            var fill = cellStart[..^1];
            for (var id = 0; id < points.Length; id++)
                if (cellOf[id] >= 0) cellIds[fill[cellOf[id]]++] = id;
            return new Layout(points, minX, minZ, cell, nx, nz, extent, cellStart, cellIds, [.. outliers]);
        }
    }

    /// <summary>
    /// Takes every present point whose world position (<paramref name="origin"/> + point) lies within
    /// <paramref name="radius"/> of <paramref name="centre"/> (a distance that is not a number counts as outside)
    /// and returns how many it took; a cut that takes any counts as the next cut.
    /// </summary>
    public int TakeWithin(Vector3 origin, Vector3 centre, float radius)
    {
        if (!(radius >= 0) || Present == 0) return 0;
        _hitCount = 0;
        _firstHit = int.MaxValue;
        _lastHit = -1;
        var cut = Cuts + 1;
        var local = centre - origin;
        // The grid works in the patch's own space; the test below works on world sums. The margin covers the
        // rounding between the two, so no point that the test would take is left out of the cells looked at.
        var scale = MathF.Max(Max(origin), Max(centre)) + _layout.Extent;
        var reach = radius + radius * 1e-5f + 1e-4f + scale * 1e-5f;
        if (!float.IsFinite(reach) || !IsFinite(local))
        {
            for (var id = 0; id < _points.Length; id++) Test(id, origin, centre, radius, cut);
        }
        else
        {
            int x0 = CellX(local.X - reach), x1 = CellX(local.X + reach);
            int z0 = CellZ(local.Z - reach), z1 = CellZ(local.Z + reach);
            var touchesGrid = local.X + reach >= _layout.MinX && local.Z + reach >= _layout.MinZ &&
                              local.X - reach <= _layout.MinX + _layout.Nx * _layout.Cell && local.Z - reach <= _layout.MinZ + _layout.Nz * _layout.Cell;
            if (touchesGrid)
                for (var z = z0; z <= z1; z++)
                    for (var c = z * _layout.Nx + x0; c <= z * _layout.Nx + x1; c++) TestCell(c, origin, centre, radius, cut);
            foreach (var id in _outliers) Test(id, origin, centre, radius, cut);
        }
        if (_hitCount == 0) return 0;
        Present -= _hitCount;
        _presentAfter.Add(Present);
        _firstTaken.Add(_firstHit);
        _lastTaken.Add(_lastHit);
        return _hitCount;
    }

    /// <summary>
    /// Brings <paramref name="items"/>, one entry per point present after cut <paramref name="since"/> in id
    /// order, up to date: the entries of points taken since go, the rest close up in order. Returns the count left.
    /// </summary>
    public int CatchUp<T>(Span<T> items, int since)
    {
        if (since >= Cuts || items.Length != _presentAfter[since]) return items.Length;
        if (_plannedSince != since || _plannedAt != Cuts) PlanRuns(since);
        var write = _plannedStart;
        foreach (var (from, to) in _runs) write = Move(items, from, to, write);
        return write;
    }

    /// <summary>
    /// The runs of entries that stay, for lists up to date with cut <paramref name="since"/>: found once, then
    /// shared by every list that is as far behind (a patch's lists usually are).
    /// </summary>
    private void PlanRuns(int since)
    {
        int first = int.MaxValue, last = -1;
        for (var c = since; c < Cuts; c++)
        {
            first = Math.Min(first, _firstTaken[c]);
            last = Math.Max(last, _lastTaken[c]);
        }
        // Nothing below the first id taken since has changed since: those entries stay where they are. From there
        // on, each run of entries between two points taken since moves down in one copy.
        _runs.Clear();
        var read = first - GoneBefore(first);
        _plannedStart = read;
        var run = read;
        for (var id = first; id <= last; id++)
        {
            var by = _takenBy[id];
            if (by == 0)
            {
                read++;
            }
            else if (by > since)
            {
                if (read > run) _runs.Add((run, read));
                run = ++read;
            }
        }
        if (_presentAfter[since] > run) _runs.Add((run, _presentAfter[since]));
        _plannedSince = since;
        _plannedAt = Cuts;
    }

    /// <summary>Moves entries [<paramref name="from"/>, <paramref name="to"/>) down to <paramref name="write"/>; returns where the next ones go.</summary>
    private static int Move<T>(Span<T> items, int from, int to, int write)
    {
        if (write != from) items[from..to].CopyTo(items[write..]);
        return write + (to - from);
    }

    /// <summary>Tests the cell's standing ids and moves the ones gone out of its run, keeping the rest in order.</summary>
    private void TestCell(int c, Vector3 origin, Vector3 centre, float radius, int cut)
    {
        var start = _cellStart[c];
        var end = start + _standing[c];
        var keep = start;
        for (var k = start; k < end; k++)
        {
            var id = _cellIds[k];
            if (!Test(id, origin, centre, radius, cut)) _cellIds[keep++] = id;
        }
        _standing[c] = keep - start;
    }

    /// <summary>Takes the point if it stands within reach; whether it is gone now.</summary>
    private bool Test(int id, Vector3 origin, Vector3 centre, float radius, int cut)
    {
        if (_takenBy[id] != 0) return true;
        var w = origin + _points[id];
        if (!(Vector3.Distance(centre, w) <= radius)) return false;
        _takenBy[id] = cut;
        _goneInBlock[id >> BlockShift]++;
        _hitCount++;
        if (id < _firstHit) _firstHit = id;
        if (id > _lastHit) _lastHit = id;
        return true;
    }

    /// <summary>Points gone in earlier cuts with an id below <paramref name="id"/>.</summary>
    private int GoneBefore(int id)
    {
        var sum = 0;
        var block = id >> BlockShift;
        for (var b = 0; b < block; b++) sum += _goneInBlock[b];
        for (var k = block << BlockShift; k < id; k++)
            if (_takenBy[k] != 0) sum++;
        return sum;
    }

    private int CellX(float x) => CellOf(x, _layout.MinX, _layout.Cell, _layout.Nx);

    private int CellZ(float z) => CellOf(z, _layout.MinZ, _layout.Cell, _layout.Nz);

    private static int CellOf(float v, float min, float cell, int n) => Math.Clamp((int)MathF.Floor((v - min) / cell), 0, n - 1);

    private static float Max(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
