using System.Numerics;
using BenchmarkDotNet.Attributes;
using HarvestRace.Game.Grass;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Benchmarks;

/// <summary>
/// One cut of a patch spread over a 20 × 20 field: ours against the obvious algorithm. Each call cuts a fresh
/// spot, so every call removes about <see cref="Cut"/> points; the patch is restored between iterations.
/// </summary>
[IterationCount(5)]
[WarmupCount(2)]
[InvocationCount(16, unrollFactor: 1)]
public class RemoveGrassBenchmarks
{
    private const float FieldSize = 20f;

    [Params(1_000, 10_000, 50_000)]
    public int Points;

    [Params(0, 100, 2_000)]
    public int Cut;

    private Vector3[] _points = [];
    private Engine _engine = null!;
    private GeometryGrassPainter _painter = null!;
    private MeshHolder _holder = null!;
    private SceneObject _mower = null!;
    private Vector3[] _spots = [];
    private float _radius;
    private int _next;

    // The literal algorithm's own copy of the lists.
    private List<Vector3> _positions = [];
    private List<Color4> _colors = [];
    private List<int> _indicies = [];
    private List<Vector3> _normals = [];
    private List<Vector2> _length = [];
    private int _i;

    private string _dataDir = "";

    [GlobalCleanup]
    public void RemoveDataFolder() => Directory.Delete(_dataDir, recursive: true);

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(3);
        var side = (int)MathF.Ceiling(MathF.Sqrt(Points));
        _points = new Vector3[Points];
        for (var k = 0; k < Points; k++)
        {
            // Rows of jittered points, as the authored patches are.
            var x = (k % side + random.NextSingle()) / side * FieldSize - FieldSize / 2;
            var z = (k / side + random.NextSingle()) / side * FieldSize - FieldSize / 2;
            _points[k] = new Vector3(x, 0, z);
        }
        var density = Points / (FieldSize * FieldSize);
        _radius = Cut == 0 ? 0f : MathF.Sqrt(Cut / (MathF.PI * density));
        // Spots at least a cut apart, so no call finds a spot already mown.
        var step = MathF.Max(2.05f * _radius, 0.25f);
        var spots = new List<Vector3>();
        for (var z = -FieldSize / 2 + step / 2; z < FieldSize / 2; z += step)
            for (var x = -FieldSize / 2 + step / 2; x < FieldSize / 2; x += step)
                spots.Add(new Vector3(x, 4, z));
        _spots = [.. spots];

        _dataDir = Directory.CreateTempSubdirectory("hr-bench-").FullName;
        _engine = new Engine(_dataDir);
        var ground = new SceneObject(_engine, "Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(200, 1, 200));
        _mower = new SceneObject(_engine, "Mower") { Layer = 8 };
    }

    [IterationSetup]
    public void FreshPatch()
    {
        _painter?.Owner.Destroy();
        var patch = new SceneObject(_engine, "Patch");
        _holder = patch.AddComponent<MeshHolder>();
        _painter = patch.AddComponent<GeometryGrassPainter>(p =>
        {
            p.positions = [.. _points];
            p.colors = [.. _points.Select(_ => Color4.White)];
            p.normals = [.. _points.Select(_ => Vector3.UnitY)];
            p.length = [.. _points.Select(_ => new Vector2(0.4f, 0.05f))];
            p.indicies = [.. Enumerable.Range(0, Points)];
            p.i = Points;
        });
        _painter.RefreshMesh();
        _positions = [.. _painter.positions];
        _colors = [.. _painter.colors];
        _indicies = [.. _painter.indicies];
        _normals = [.. _painter.normals];
        _length = [.. _painter.length];
        _i = Points;
        // The first cut of a patch builds its grid; a cut beside the field does that outside the timing.
        _mower.Transform.Position = new Vector3(50, 4, 50);
        _painter.RemoveGrass(_mower, _radius);
        _next = 0;
    }

    private void NextSpot() => _mower.Transform.Position = _spots[_next++ % _spots.Length];

    [Benchmark(Baseline = true)]
    public int Literal()
    {
        NextSpot();
        var t = _mower.Transform;
        var removed = 0;
        if (_engine.Physics.RayCast(t.Position, t.ToWorldDirection(-Vector3.UnitY), GeometryGrassPainter.MowRayLength, 1, out var hit))
            removed = LiteralRemoveGrass.Cut(Vector3.Zero, hit.Point, _radius, _positions, _colors, _indicies, _normals, _length, ref _i);
        _holder.Mesh = LiteralRemoveGrass.Build(_positions, _colors, _indicies, _normals, _length);
        return removed;
    }

    /// <summary>A headless race: nobody reads the mesh, so the lists close their gaps only when read.</summary>
    [Benchmark]
    public int Ours()
    {
        NextSpot();
        _painter.RemoveGrass(_mower, _radius);
        return _painter.i;
    }

    /// <summary>A drawn race: the renderer reads the mesh after every cut.</summary>
    [Benchmark]
    public int OursDrawn()
    {
        NextSpot();
        _painter.RemoveGrass(_mower, _radius);
        return _holder.Mesh!.VertexCount;
    }
}
