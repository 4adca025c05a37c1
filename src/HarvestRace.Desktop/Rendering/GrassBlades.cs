using System.Numerics;
using HarvestRace.World.Mathematics;
using WMesh = HarvestRace.World.Media.Mesh;

namespace HarvestRace.Desktop.Rendering;

/// <summary>
/// The blade triangles of one grass patch, ready for the GPU, kept in square cells of the patch so that only the
/// cells in view are drawn (software GL shades every corner it is handed, seen or not). Mowing only ever takes
/// points out of a patch, keeping the others in order: such a change is found by walking the new points along
/// the old ones, and the cells that lost blades close their gaps; nothing is worked out again and the other cells
/// are untouched. Any other change builds the patch anew. Within a cell the blades lie in a shuffled order,
/// so that its first blades are spread over all of it: a far cell draws only a share of them, wider.
/// </summary>
internal sealed class GrassBlades
{
    /// <summary>Half-width of a blade's base when the patch gives none, in world units.</summary>
    public const float DefaultHalfWidth = 0.05f;

    /// <summary>Blade length when the patch gives none, in world units.</summary>
    public const float DefaultLength = 0.45f;

    /// <summary>About this many blades share a cell.</summary>
    internal const int BladesPerCell = 1536;

    private static readonly Color4 DefaultColor = new(0.35f, 0.62f, 0.22f);

    /// <summary>
    /// One cell: three corners per blade, each a position (x, y, z) and a colour. The two base corners stand on
    /// the blade's point and hold its half-width in alpha (the grass shader spreads them); the tip holds its bend.
    /// </summary>
    internal sealed class Cell
    {
        public float[] Positions = [];
        public byte[] Colors = [];
        public int[] Owners = [];
        public int Blades;
        public int Capacity;
        public bool Changed;
        public Vector3 Min = new(float.MaxValue);
        public Vector3 Max = new(float.MinValue);

        public void Reserve(int blades)
        {
            Blades = 0;
            Changed = true;
            Min = new Vector3(float.MaxValue);
            Max = new Vector3(float.MinValue);
            if (blades <= Capacity) return;
            Capacity = blades;
            Positions = new float[blades * 9];
            Colors = new byte[blades * 12];
            Owners = new int[blades];
        }

        public void Move(int from, int to)
        {
            Array.Copy(Positions, from * 9, Positions, to * 9, 9);
            Array.Copy(Colors, from * 12, Colors, to * 12, 12);
        }
    }

    private readonly List<Cell> _cells = [];
    private int _cellCount;

    // Each blade of the last sync, in the patch's order: the point it stands on, its colour, and its cell.
    private Vector3[] _points = [];
    private Color4[] _pointColors = [];
    private int[] _cellOf = [];
    private int _count;
    private int[] _newIndex = [];

    public IReadOnlyList<Cell> Cells => _cells;
    public int CellCount => _cellCount;
    public int Blades => _count;

    /// <summary>The patch's footprint in its own render-space coordinates (x and z), and its ground height, as last built.</summary>
    public (Vector2 Min, Vector2 Max, float Height) Bounds { get; private set; }

    /// <summary>The longest blade of the patch, in world units.</summary>
    public float TallestBlade { get; private set; }

    /// <summary>Mean colour of the patch's blades: what its bed of soil is tinted with.</summary>
    public Color4 MeanColor { get; private set; } = DefaultColor;

    /// <summary>Makes the blades match <paramref name="mesh"/>; the cells that changed say so until the caller clears them.</summary>
    public void Sync(WMesh mesh, Vector3 sunDirection)
    {
        if (!TryTakeOut(mesh)) Build(mesh, sunDirection);
    }

    /// <summary>Points drawn: the used part of the index list, skipping indices outside the used vertices.</summary>
    internal static int CountPoints(WMesh mesh)
    {
        var limit = VertexLimit(mesh);
        var indices = mesh.Indices;
        var count = 0;
        for (var k = 0; k < mesh.IndexCount; k++)
            if ((uint)indices[k] < (uint)limit) count++;
        return count;
    }

    internal static int VertexLimit(WMesh mesh) =>
        mesh.VertexCount > 0 ? Math.Min(mesh.VertexCount, mesh.Vertices.Length) : mesh.Vertices.Length;

    /// <summary>
    /// The fast path: <paramref name="mesh"/> holds a subsequence of the last blades, same points and colours in
    /// the same order. Returns false, having changed nothing, when it does not.
    /// </summary>
    private bool TryTakeOut(WMesh mesh)
    {
        if (_count == 0) return false;
        var limit = VertexLimit(mesh);
        var indices = mesh.Indices;
        var colors = mesh.Colors;
        var vertices = mesh.Vertices;
        // First only look, so that a failed match leaves everything as it was.
        var j = 0;
        for (var k = 0; k < mesh.IndexCount; k++)
        {
            var i = indices[k];
            if ((uint)i >= (uint)limit) continue;
            var color = i < colors.Length ? colors[i] : DefaultColor;
            while (j < _count && (_points[j] != vertices[i] || _pointColors[j] != color)) j++;
            if (j == _count) return false;
            j++;
        }

        if (_newIndex.Length < _count) _newIndex = new int[_count];
        j = 0;
        var kept = 0;
        for (var k = 0; k < mesh.IndexCount; k++)
        {
            var i = indices[k];
            if ((uint)i >= (uint)limit) continue;
            var color = i < colors.Length ? colors[i] : DefaultColor;
            while (_points[j] != vertices[i] || _pointColors[j] != color)
            {
                _cells[_cellOf[j]].Changed = true;
                _newIndex[j++] = -1;
            }
            _points[kept] = _points[j];
            _pointColors[kept] = _pointColors[j];
            _cellOf[kept] = _cellOf[j];
            _newIndex[j++] = kept++;
        }
        for (; j < _count; j++)
        {
            _cells[_cellOf[j]].Changed = true;
            _newIndex[j] = -1;
        }
        // Each cell keeps its order and closes its gaps; the others only learn their blades' new numbers.
        for (var c = 0; c < _cellCount; c++)
        {
            var cell = _cells[c];
            var write = 0;
            for (var slot = 0; slot < cell.Blades; slot++)
            {
                var now = _newIndex[cell.Owners[slot]];
                if (now < 0) continue;
                if (slot != write) cell.Move(slot, write);
                cell.Owners[write++] = now;
            }
            cell.Blades = write;
        }
        _count = kept;
        return true;
    }

    private void Build(WMesh mesh, Vector3 sunDirection)
    {
        var limit = VertexLimit(mesh);
        var points = CountPoints(mesh);
        _count = 0;
        if (_points.Length < points)
        {
            _points = new Vector3[points];
            _pointColors = new Color4[points];
            _cellOf = new int[points];
        }

        // The footprint first: it decides the cells.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var k = 0; k < mesh.IndexCount; k++)
        {
            var i = mesh.Indices[k];
            if ((uint)i >= (uint)limit) continue;
            var p = RenderSpace.Point(mesh.Vertices[i]);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) continue;
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        var (columns, rows, cellSide) = Grid(min, max, points);
        _cellCount = columns * rows;
        while (_cells.Count < _cellCount) _cells.Add(new Cell());
        // Blades go cell by cell, shuffled within each cell by a hash of where they stand.
        var order = new long[points];
        var meshIndex = new int[points];
        for (var k = 0; k < mesh.IndexCount; k++)
        {
            var i = mesh.Indices[k];
            if ((uint)i >= (uint)limit) continue;
            var p = RenderSpace.Point(mesh.Vertices[i]);
            var c = CellAt(p, min, cellSide, columns, rows);
            _cellOf[_count] = c;
            meshIndex[_count] = i;
            order[_count] = (long)c << 40 | (long)Scatter(p) << 16 | (uint)(_count & 0xFFFF);
            _count++;
        }
        var bladeOf = new int[points];
        for (var b = 0; b < points; b++) bladeOf[b] = b;
        Array.Sort(order, bladeOf);
        var sizes = new int[_cellCount];
        for (var b = 0; b < points; b++) sizes[_cellOf[b]]++;
        for (var c = 0; c < _cells.Count; c++) _cells[c].Reserve(c < _cellCount ? sizes[c] : 0);

        var height = 0f;
        var sum = Vector3.Zero;
        var tallest = 0f;
        foreach (var blade in bladeOf)
        {
            var i = meshIndex[blade];
            var world = mesh.Vertices[i];
            var basePoint = RenderSpace.Point(world);
            var up = i < mesh.Normals.Length ? SafeUp(RenderSpace.Direction(mesh.Normals[i])) : Vector3.UnitY;
            var albedo = i < mesh.Colors.Length ? mesh.Colors[i] : DefaultColor;
            var (length, halfWidth) = BladeSize(i < mesh.TexCoords.Length ? mesh.TexCoords[i] : Vector2.Zero);
            tallest = MathF.Max(tallest, length);
            var light = Light(up, sunDirection);
            var tip = basePoint + up * length;
            var cell = _cells[_cellOf[blade]];
            cell.Owners[cell.Blades] = blade;
            var v = cell.Blades * 3;
            cell.Blades++;
            var width = halfWidth / ShaderSources.HalfWidthScale;
            Corner(cell, v, basePoint, width, albedo, light * 0.68f);
            Corner(cell, v + 1, basePoint, width, albedo, light * 0.68f);
            Corner(cell, v + 2, tip, length / ShaderSources.BendScale, albedo, light * 1.2f);
            cell.Min = Vector3.Min(cell.Min, Vector3.Min(basePoint, tip));
            cell.Max = Vector3.Max(cell.Max, Vector3.Max(basePoint, tip));
            _points[blade] = world;
            _pointColors[blade] = albedo;
            height += basePoint.Y;
            sum += new Vector3(albedo.R, albedo.G, albedo.B);
        }
        var n = Math.Max(1, points);
        if (points > 0)
        {
            Bounds = (min, max, height / n);
            MeanColor = new Color4(sum.X / n, sum.Y / n, sum.Z / n);
        }
        TallestBlade = tallest;
    }

    // Square cells of about BladesPerCell blades each; a patch without a finite footprint gets one cell.
    private static (int Columns, int Rows, float Side) Grid(Vector2 min, Vector2 max, int points)
    {
        var size = max - min;
        if (points <= BladesPerCell || !(size.X >= 0f && size.Y >= 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
            return (1, 1, float.PositiveInfinity);
        var area = MathF.Max(size.X, 0.01f) * MathF.Max(size.Y, 0.01f);
        var side = MathF.Max(MathF.Sqrt(area * BladesPerCell / points), 0.25f);
        var columns = Math.Clamp((int)MathF.Ceiling(size.X / side), 1, 64);
        var rows = Math.Clamp((int)MathF.Ceiling(size.Y / side), 1, 64);
        return (columns, rows, side);
    }

    private static int CellAt(Vector3 p, Vector2 min, float side, int columns, int rows)
    {
        if (columns * rows == 1) return 0;
        var x = (p.X - min.X) / side;
        var z = (p.Z - min.Y) / side;
        var cx = float.IsFinite(x) ? Math.Clamp((int)x, 0, columns - 1) : 0;
        var cz = float.IsFinite(z) ? Math.Clamp((int)z, 0, rows - 1) : 0;
        return cz * columns + cx;
    }

    private static void Corner(Cell cell, int v, Vector3 p, float alpha, Color4 albedo, Vector3 light)
    {
        cell.Positions[v * 3] = p.X;
        cell.Positions[v * 3 + 1] = p.Y;
        cell.Positions[v * 3 + 2] = p.Z;
        cell.Colors[v * 4] = HarvestRace.Desktop.Rendering.Colors.ToByte(albedo.R * light.X);
        cell.Colors[v * 4 + 1] = HarvestRace.Desktop.Rendering.Colors.ToByte(albedo.G * light.Y);
        cell.Colors[v * 4 + 2] = HarvestRace.Desktop.Rendering.Colors.ToByte(albedo.B * light.Z);
        cell.Colors[v * 4 + 3] = HarvestRace.Desktop.Rendering.Colors.ToByte(alpha);
    }

    /// <summary>A 24-bit hash of where a blade stands: its place in its cell's shuffled order.</summary>
    private static uint Scatter(Vector3 basePoint)
    {
        var h = (uint)(BitConverter.SingleToInt32Bits(basePoint.X) * 83492791 ^ BitConverter.SingleToInt32Bits(basePoint.Z) * 2654435761u);
        h ^= h >> 15;
        h *= 0x2c1b3c6d;
        h ^= h >> 12;
        return h & 0xFFFFFF;
    }

    private static Vector3 SafeUp(Vector3 n) =>
        float.IsFinite(n.X) && float.IsFinite(n.Y) && float.IsFinite(n.Z) && n.LengthSquared() > 1e-8f ? Vector3.Normalize(n) : Vector3.UnitY;

    /// <summary>The solid material's sky-and-sun light for a blade standing along <paramref name="up"/>.</summary>
    private static Vector3 Light(Vector3 up, Vector3 sunDirection)
    {
        var sun = MathF.Max(Vector3.Dot(up, -sunDirection), 0f) * 0.8f;
        var skyShare = 0.5f + 0.5f * up.Y;
        var ambient = MathX.Lerp(new Vector3(0.36f, 0.33f, 0.30f), new Vector3(0.62f, 0.68f, 0.78f), skyShare);
        return ambient * 0.85f + new Vector3(1f, 0.95f, 0.84f) * (sun * 0.72f);
    }

    /// <summary>
    /// The patch's first texture channel per point: x is the blade's length, y its half-width (world units).
    /// Zero, negative or non-numbers fall back to the defaults rather than vanishing or exploding.
    /// </summary>
    internal static (float Length, float HalfWidth) BladeSize(Vector2 channel)
    {
        var length = float.IsFinite(channel.X) && channel.X > 0f ? MathF.Min(channel.X, 10f) : DefaultLength;
        var halfWidth = float.IsFinite(channel.Y) && channel.Y > 0f ? MathF.Min(channel.Y, 1f) : DefaultHalfWidth;
        return (length, halfWidth);
    }
}
