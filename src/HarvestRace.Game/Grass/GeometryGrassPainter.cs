using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Grass;

/// <summary>
/// One patch of grass as a cloud of points, one per blade, drawn as a point mesh. Mowers take points out
/// around the ground point below them; nothing adds points while the game runs.
///
/// What a cut leaves (the lists, <see cref="i"/>, the mesh handed over) is exactly what taking the points out
/// one by one and renumbering after each would leave; how it gets there is cheaper: a grid finds the points
/// near the cut and marks them, a list closes its gaps only when it is next read (one pass for all the cuts
/// since), the mesh is built only when someone reads it from the holder (a headless run never does), and it
/// shares the lists' storage instead of copying it. A mesh handed over without any change in between keeps its
/// predecessor's version, so nothing is uploaded again.
///
/// Read the point lists through their properties each time: a reference kept across a cut may be behind.
/// </summary>
public sealed class GeometryGrassPainter : Component
{
    public const float MowRayLength = 200f;
    public const int DefaultGrassLimit = 50000;
    private static readonly Color4 Yellow = new(1f, 0.92f, 0.016f);

    private Mesh? mesh;
    private MeshHolder? filter;
    public Color4 AdjustedColor = new(0, 0, 0, 0);
    public int grassLimit = DefaultGrassLimit;
    internal Vector3 lastPosition;
    public int toolbarInt;
    private readonly InStep<Vector3> _positions = new();
    private readonly InStep<Color4> _colors = new();
    internal PointList<int> indicies = [];
    private readonly InStep<Vector3> _normals = new();
    private readonly InStep<Vector2> _length = new();
    public bool painting;
    public bool removing;
    public bool editing;
    public int i;
    public float sizeWidth = 1f;
    public float sizeLength = 1f;
    public float density = 1f;
    public float normalLimit = 1f;
    public float rangeR;
    public float rangeG;
    public float rangeB;
    public int hitMask = ContentLayers.GroundMask;
    public int paintMask = ContentLayers.GroundMask;
    public float brushSize;
    internal Vector3 mousePos;
    public Vector3 hitPosGizmo;
    internal Vector3 hitPos;
    public Vector3 hitNormal;
    private int[]? indi;

    private GrassPointIndex? _index;
    private int _indexedVersion;
    private PointList<Vector3>? _indexedList;
    private int _checkedIndiciesVersion = -1;
    private bool _indiciesCounted;
    private (int, int, int, int, int, int) _meshStamp = (-1, -1, -1, -1, -1, -1);
    private bool _meshStale;
    private Func<Mesh?>? _meshWhenRead;
    private bool _reportedMissingHolder;

    /// <summary>A point list and the cut of <see cref="_index"/> it is up to date with.</summary>
    private sealed class InStep<T>
    {
        public PointList<T> List = [];
        public int UpTo;
    }

    internal PointList<Vector3> positions { get => Current(_positions); set => Replace(_positions, value); }

    internal PointList<Color4> colors { get => Current(_colors); set => Replace(_colors, value); }

    internal PointList<Vector3> normals { get => Current(_normals); set => Replace(_normals, value); }

    internal PointList<Vector2> length { get => Current(_length); set => Replace(_length, value); }

    /// <summary>The mesh built last (tests and tools look at it; the holder has it too).</summary>
    internal Mesh? BuiltMesh => CurrentMesh();

    internal int[]? IndexArray
    {
        get
        {
            CurrentMesh();
            return indi;
        }
    }

    /// <summary>The points in the patch's space, read-only (the autoplay bot looks for standing grass).</summary>
    public ReadOnlySpan<Vector3> Points => positions.AsReadOnlySpan();

    /// <summary>Builds the mesh from the current lists and hands it to the mesh holder on this object.</summary>
    public void RefreshMesh()
    {
        _meshStale = false;
        BuildMesh();
        filter ??= Owner.Get<MeshHolder>();
        HandOver();
    }

    /// <summary>Mows the points within <paramref name="interactableRadius"/> of the ground point below <paramref name="targetTransform"/>, then rebuilds the mesh.</summary>
    public void RemoveGrass(SceneObject targetTransform, float interactableRadius)
    {
        if (targetTransform is null)
        {
            Log.Error("GeometryGrassPainter -- RemoveGrass without a mower");
            return;
        }
        var t = targetTransform.Transform;
        var o = t.Position;
        var d = t.ToWorldDirection(new Vector3(0f, -1f, 0f));
        Engine.Debug.Line(o, o + MowRayLength * d, Yellow);
        if (Engine.Physics.RayCast(o, d, MowRayLength, hitMask, out var hit))
        {
            hitPosGizmo = hit.Point;
            hitPos = hit.Point;
            hitNormal = hit.Normal;
            Cut(hit.Point, interactableRadius);
        }
        _meshStale = true;
        HandOverWhenRead();
    }

    private void Cut(Vector3 h, float r)
    {
        var n = AlignLists();
        var index = CurrentIndex();
        var taken = index.TakeWithin(Transform.Position, h, r);
        if (taken == 0) return;

        // After a removal every entry of indicies holds its own position again.
        var counted = IndiciesCounted();
        indicies.Shorten(n - taken);
        if (!counted)
        {
            var span = indicies.AsSpan();
            for (var k = 0; k < span.Length; k++) span[k] = k;
        }
        _checkedIndiciesVersion = indicies.Version;
        _indiciesCounted = true;
        i -= taken;
    }

    /// <summary>The list, its gaps from the cuts since it was last read closed first.</summary>
    private PointList<T> Current<T>(InStep<T> s)
    {
        if (_index is { } index && s.UpTo < index.Cuts)
        {
            var list = s.List;
            var raw = list.Version;
            list.Shorten(index.CatchUp(list.AsSpan(), s.UpTo));
            s.UpTo = index.Cuts;
            // Closing the gaps is the cuts' own change, not a change from outside that asks for a new grid.
            if (ReferenceEquals(s, _positions) && raw == _indexedVersion) _indexedVersion = list.Version;
        }
        return s.List;
    }

    private void Replace<T>(InStep<T> s, PointList<T> list)
    {
        if (ReferenceEquals(s.List, list)) return;
        s.List = list;
        s.UpTo = _index?.Cuts ?? 0;
    }

    /// <summary>The list's length once its gaps are closed, without closing them.</summary>
    private int CountOf<T>(InStep<T> s) =>
        _index is { } index && s.UpTo < index.Cuts ? s.List.Count - (index.PresentAfter(s.UpTo) - index.Present) : s.List.Count;

    /// <summary>The grid over the points, rebuilt whenever the positions were changed by anything but a cut.</summary>
    private GrassPointIndex CurrentIndex()
    {
        var list = _positions.List;
        if (_index is null || list.Version != _indexedVersion || list != _indexedList || _index.Present != CountOf(_positions))
        {
            // The other lists still follow the old grid's cuts.
            CatchUpAll();
            _index = GrassPointIndex.Build(list.AsReadOnlySpan(), list.Unchanging);
            _positions.UpTo = _colors.UpTo = _normals.UpTo = _length.UpTo = 0;
            _indexedVersion = list.Version;
            _indexedList = list;
        }
        return _index;
    }

    private void CatchUpAll()
    {
        Current(_positions);
        Current(_colors);
        Current(_normals);
        Current(_length);
    }

    private bool IndiciesCounted()
    {
        var version = indicies.Version;
        if (version == _checkedIndiciesVersion) return _indiciesCounted;
        _checkedIndiciesVersion = version;
        var span = indicies.AsReadOnlySpan();
        _indiciesCounted = true;
        for (var k = 0; k < span.Length && _indiciesCounted; k++) _indiciesCounted = span[k] == k;
        return _indiciesCounted;
    }

    /// <summary>Authored lists of different lengths would make a broken mesh: they are cut to the shortest.</summary>
    private int AlignLists()
    {
        var n = CountOf(_positions);
        if (CountOf(_colors) == n && indicies.Count == n && CountOf(_normals) == n && CountOf(_length) == n) return n;
        CatchUpAll();
        var shortest = Math.Min(n, Math.Min(colors.Count, Math.Min(indicies.Count, Math.Min(normals.Count, length.Count))));
        Log.Error($"GeometryGrassPainter -- point lists of '{Owner.Name}' differ in length ({positions.Count}, {colors.Count}, {indicies.Count}, {normals.Count}, {length.Count}); cut to {shortest}");
        positions.Shorten(shortest);
        colors.Shorten(shortest);
        indicies.Shorten(shortest);
        normals.Shorten(shortest);
        length.Shorten(shortest);
        return shortest;
    }

    private void BuildMesh()
    {
        var n = AlignLists();
        var built = new Mesh
        {
            Vertices = positions.Storage,
            VertexCount = n,
            TexCoords = length.Storage,
            Colors = colors.Storage,
            Normals = normals.Storage,
        };
        // Indicies that count up are the index list as they stand: the mesh shares them like the other lists.
        indi = IndiciesCounted() ? indicies.Storage : indicies.AsReadOnlySpan().ToArray();
        built.SetIndices(indi, n, MeshTopology.Points);

        var stamp = (n, positions.Version, colors.Version, indicies.Version, normals.Version, length.Version);
        if (mesh is not null && stamp == _meshStamp && SameStorage(mesh, built)) built.ShareVersion(mesh);
        _meshStamp = stamp;
        mesh = built;
    }

    private static bool SameStorage(Mesh a, Mesh b) =>
        a.Vertices == b.Vertices && a.TexCoords == b.TexCoords && a.Colors == b.Colors && a.Normals == b.Normals && a.Indices == b.Indices;

    /// <summary>The mesh of the current lists, built now if a cut left it out of date.</summary>
    private Mesh? CurrentMesh()
    {
        if (_meshStale)
        {
            _meshStale = false;
            BuildMesh();
        }
        return mesh;
    }

    private void HandOverWhenRead()
    {
        if (filter is null)
        {
            HandOver();
            return;
        }
        filter.Defer(_meshWhenRead ??= CurrentMesh);
    }

    private void HandOver()
    {
        if (filter is null)
        {
            if (!_reportedMissingHolder) Log.Error($"GeometryGrassPainter -- no mesh holder for '{Owner.Name}'; the patch is not shown");
            _reportedMissingHolder = true;
            return;
        }
        filter.Mesh = mesh;
    }
}
