using System.Diagnostics;
using System.Numerics;
using HarvestRace.Game.Grass;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using Raylib_cs;
using WMesh = HarvestRace.World.Media.Mesh;

namespace HarvestRace.Desktop.Rendering;

/// <summary>
/// Draws a scene from its components only: shapes, meshes (point meshes as grass), particles, blob shadows,
/// debug lines, then the UI on top. Create it after the window opens; dispose it before the window closes.
/// </summary>
public sealed class Renderer : IDisposable
{
    /// <summary>
    /// Milliseconds of the passes of one frame: grass, the grass uploads (refilling the GPU copies of changed
    /// patches), shapes (with their soil beds), shadows and particles, the UI.
    /// </summary>
    public readonly record struct PassTimes(double Grass, double Upload, double Shapes, double Effects, double Ui);

    private static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
    private static readonly Color4 ShadowColor = new(0.05f, 0.06f, 0.02f, 0.42f);
    private static readonly Color4 Soil = new(0.60f, 0.49f, 0.31f);

    private readonly Materials _materials;
    private readonly ShapeMeshes _shapes = new();
    private readonly FrameGeometry _solids = new();
    private readonly FrameGeometry _translucent = new();
    private readonly FrameGeometry _beds = new();
    private readonly FrameGeometry _blobs = new();
    private readonly FrameGeometry _backdrop = new();
    private readonly ParticleSystem _particles = new();
    private readonly UiRenderer _ui;

    /// <summary>The font the screen's texts are drawn in.</summary>
    internal UiFont UiFont => _ui.Font;
    private readonly Dictionary<MeshHolder, GrassField> _grass = [];
    private readonly Dictionary<MeshHolder, SolidMesh> _solidMeshes = [];
    private readonly List<ShapeView> _shapeList = [];
    private readonly List<MeshHolder> _holders = [];
    private readonly List<CameraView> _cameras = [];
    private readonly List<MeshHolder> _stale = [];
    private readonly Action<Vector3, float, Color4> _addSprite;
    private Vector3 _eye;
    private double _uploadMilliseconds;
    private Frustum _view;
    private GrassField.Detail _grassDetail;
    private readonly bool _softwareGl;

    public Renderer(Log log)
    {
        _materials = new Materials(log);
        _ui = new UiRenderer(log);
        _addSprite = AddSprite;
        _softwareGl = SoftwareGl.Detect(log);
    }

    /// <summary>Height of the ground that blob shadows fall on.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Sky colour when no camera is drawing.</summary>
    public Color4 DefaultSky { get; set; } = new(0.58f, 0.78f, 0.93f);

    /// <summary>Grass blades drawn in the last frame.</summary>
    public int BladesDrawn { get; private set; }

    /// <summary>Grass uploads in the last frame (a field uploads only when its mesh changed).</summary>
    public int UploadsLastFrame { get; private set; }

    /// <summary>Milliseconds the last frame took to gather and submit (the GL's own work comes on top).</summary>
    public double SubmitMilliseconds { get; private set; }

    /// <summary>Of those, the milliseconds of each pass in the last frame.</summary>
    public PassTimes Passes { get; private set; }

    /// <summary>The camera drawn: the enabled view with the highest priority (the first made among equals).</summary>
    public static CameraView? PickCamera(Engine engine, List<CameraView> scratch)
    {
        scratch.Clear();
        engine.FindAll(scratch);
        CameraView? best = null;
        foreach (var view in scratch)
            if (best is null || view.Priority > best.Priority) best = view;
        return best;
    }

    /// <summary>Draws one frame between BeginDrawing and EndDrawing.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        var started = Stopwatch.GetTimestamp();
        var view = PickCamera(engine, _cameras);
        var camera = view is null
            ? RenderSpace.Camera(new Vector3(0f, 18f, -22f), MathX.LookRotation(new Vector3(0f, -18f, 22f), Vector3.UnitY), 50f)
            : RenderSpace.Camera(view);
        _eye = camera.Position;
        var sky = view?.SkyColor ?? DefaultSky;
        Raylib.ClearBackground(Colors.ToRaylib(sky));

        Raylib.BeginMode3D(camera);
        _view = SetProjection(camera, view, width, height, _materials);
        _grassDetail = new GrassField.Detail(camera.Position, FullGrassDistance(view, height));
        var mover = engine.Shaders.GetVector(ShaderInputs.PositionMoving);
        var far = view?.Far ?? 500f;
        _materials.SetFrame(RenderSpace.Direction(SunDirection), camera.Position, sky,
            new Vector2(far * 0.18f, far * 0.7f), RenderSpace.Point(new Vector3(mover.X, mover.Y, mover.Z)),
            (float)engine.Clock.RealTime);

        _solids.Clear();
        _translucent.Clear();
        _beds.Clear();
        _blobs.Clear();
        var shapesStarted = Stopwatch.GetTimestamp();
        GatherShapes(engine);
        var grassStarted = Stopwatch.GetTimestamp();
        DrawMeshes(engine); // grass draws now; soil beds are gathered apart
        if (_softwareGl) SoftwareGl.HandOver();
        var grassEnded = Stopwatch.GetTimestamp();
        // Nearly every shape is opaque, and blending would make software GL read back every pixel it covers.
        Rlgl.DisableColorBlend();
        DrawBeds();
        _solids.Draw(_materials.Solid);
        DrawSky(sky);
        Rlgl.EnableColorBlend();
        _translucent.Draw(_materials.Solid);

        var effectsStarted = Stopwatch.GetTimestamp();
        GatherShadows();
        _particles.Update(engine, engine.Clock.FrameTime);
        _particles.ForEach(_addSprite);
        // Shadows and particles are soft and see-through: they test depth but do not write it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _blobs.Draw(_materials.Blob);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        var effectsEnded = Stopwatch.GetTimestamp();

        DrawDebug(engine);
        Raylib.EndMode3D();

        var uiStarted = Stopwatch.GetTimestamp();
        _ui.Draw(engine);
        var ended = Stopwatch.GetTimestamp();
        SubmitMilliseconds = Stopwatch.GetElapsedTime(started, ended).TotalMilliseconds;
        Passes = new PassTimes(
            Grass: Milliseconds(grassStarted, grassEnded) - _uploadMilliseconds,
            Upload: _uploadMilliseconds,
            Shapes: Milliseconds(shapesStarted, grassStarted) + Milliseconds(grassEnded, effectsStarted),
            Effects: Milliseconds(effectsStarted, effectsEnded),
            Ui: Milliseconds(uiStarted, ended));
    }

    private static double Milliseconds(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    // The sky's upper half fades to a deeper blue. It is drawn behind everything, after the opaque shapes, so
    // software GL shades only the pixels that still show sky; below the middle the clear colour is the sky.
    private void DrawSky(Color4 sky)
    {
        var top = Color4.Lerp(sky, new Color4(0.25f, 0.45f, 0.80f), 0.55f);
        _backdrop.Clear();
        var first = _backdrop.Reserve(6);
        ReadOnlySpan<Vector3> corners = [new(-1f, 0f, 1f), new(1f, 0f, 1f), new(1f, 1f, 1f), new(-1f, 0f, 1f), new(1f, 1f, 1f), new(-1f, 1f, 1f)];
        for (var k = 0; k < corners.Length; k++)
        {
            var c = corners[k].Y > 0f ? top : sky;
            _backdrop.Set(first + k, corners[k], Vector3.UnitZ, Vector2.Zero, Colors.ToByte(c.R), Colors.ToByte(c.G), Colors.ToByte(c.B), 255);
        }
        Rlgl.DisableDepthMask();
        _backdrop.Draw(_materials.Backdrop);
        Rlgl.EnableDepthMask();
    }

    // A patch's bed lies over the ground and the field's soil: drawn before them, it hides them from software GL,
    // which then skips those pixels instead of shading them two or three times over. Nudged toward the eye by a
    // hair, the bed still shows where depth can no longer tell it from the soil just under it, as when drawn last.
    private void DrawBeds()
    {
        if (_beds.Vertices == 0) return;
        _materials.SetDepthBias(BedDepthBias);
        _beds.Draw(_materials.Solid);
        _materials.SetDepthBias(0f);
    }

    /// <summary>How far a bed is drawn toward the eye: a few steps of a 24-bit depth buffer, in clip-space depth.</summary>
    private const float BedDepthBias = 4f / (1 << 23);

    /// <summary>Pixels per world unit a blade has, at the least, before its cell is thinned out.</summary>
    private const float FullGrassPixelsPerUnit = 42f;

    // The distance at which a world unit spans FullGrassPixelsPerUnit of the screen's height.
    private static float FullGrassDistance(CameraView? view, int height) =>
        Math.Max(1, height) / (2f * MathF.Tan(FieldOfView(view) * 0.5f)) / FullGrassPixelsPerUnit;

    // The camera's vertical field of view in radians, kept to one a projection can use.
    private static float FieldOfView(CameraView? view) => Math.Clamp(view?.FieldOfView ?? 50f, 1f, 170f) * MathX.DegToRad;

    // Raylib's own 3D mode uses fixed clip distances; the camera view's near and far keep depth precise.
    private static Frustum SetProjection(Camera3D camera, CameraView? view, int width, int height, Materials materials)
    {
        var near = MathF.Max(view?.Near ?? 0.1f, 0.02f);
        var far = MathF.Max(view?.Far ?? 500f, near + 1f);
        var fov = FieldOfView(view);
        var aspect = width / (float)Math.Max(1, height);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(fov, aspect, near, far));
        materials.SetProjection(fov, aspect, near, far, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        materials.SetViewProjection();
        return Frustum.Of(camera.Position, camera.Target, camera.Up, fov, aspect, near, far);
    }

    private void GatherShapes(Engine engine)
    {
        _shapeList.Clear();
        engine.FindAll(_shapeList);
        foreach (var shape in _shapeList)
        {
            var world = shape.Transform.WorldMatrix;
            var size = Finite(shape.Size, Vector3.One);
            var offset = Matrix4x4.CreateTranslation(Finite(shape.Offset, Vector3.Zero));
            if (shape.Kind == ShapeKind.Capsule)
            {
                AddCapsule(shape.Color, size, offset * world);
                continue;
            }
            AddShape(shape.Kind, shape.Color, RenderSpace.Placement(Matrix4x4.CreateScale(size) * offset * world));
        }
    }

    private void AddCapsule(Color4 color, Vector3 size, Matrix4x4 placement)
    {
        var d = MathF.Min(size.X, size.Z);
        var body = MathF.Max(size.Y - d, 0f);
        if (body > 0f) AddShape(ShapeKind.Capsule, color, RenderSpace.Placement(Matrix4x4.CreateScale(size.X, body, size.Z) * placement));
        var cap = Matrix4x4.CreateScale(size.X, d, size.Z);
        AddShape(ShapeKind.Sphere, color, RenderSpace.Placement(cap * Matrix4x4.CreateTranslation(0f, body * 0.5f, 0f) * placement));
        AddShape(ShapeKind.Sphere, color, RenderSpace.Placement(cap * Matrix4x4.CreateTranslation(0f, -body * 0.5f, 0f) * placement));
    }

    /// <summary>Places a unit shape (render space) into the frame's solids (the opaque ones into <paramref name="opaque"/> if given).</summary>
    private void AddShape(ShapeKind kind, Color4 color, Matrix4x4 placement, FrameGeometry? opaque = null)
    {
        var (centre, radius) = Frustum.Bounds(placement, Vector3.Zero, new Vector3(0.5f));
        if (!_view.Sees(centre, radius)) return;
        if (!Matrix4x4.Invert(placement, out var inverse)) return; // flattened to nothing
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // A mirrored placement turns faces inside out; swapping two corners turns them back.
        var mirrored = placement.GetDeterminant() < 0f;
        var (positions, normals, uv) = _shapes[kind];
        byte r = Colors.ToByte(color.R), g = Colors.ToByte(color.G), b = Colors.ToByte(color.B), a = Colors.ToByte(color.A);
        var target = a == 255 ? opaque ?? _solids : _translucent;
        var first = target.Reserve(positions.Length);
        for (var k = 0; k < positions.Length; k++)
        {
            var source = mirrored ? k - k % 3 + (k % 3 == 1 ? 2 : k % 3 == 2 ? 1 : 0) : k;
            var n = Vector3.TransformNormal(normals[source], normalMatrix);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            target.Set(first + k, Vector3.Transform(positions[source], placement), n, uv[source], r, g, b, a);
        }
    }

    private void DrawMeshes(Engine engine)
    {
        _holders.Clear();
        engine.FindAll(_holders);
        BladesDrawn = 0;
        UploadsLastFrame = 0;
        _uploadMilliseconds = 0;
        foreach (var holder in _holders)
        {
            if (holder.Mesh is not WMesh mesh) continue;
            var placement = RenderSpace.Placement(holder.Transform.WorldMatrix);
            if (mesh.Topology == MeshTopology.Points)
            {
                if (!_grass.TryGetValue(holder, out var field)) _grass[holder] = field = new GrassField();
                var syncStarted = Stopwatch.GetTimestamp();
                if (field.Sync(mesh, RenderSpace.Direction(SunDirection))) UploadsLastFrame++;
                _uploadMilliseconds += Milliseconds(syncStarted, Stopwatch.GetTimestamp());
                AddSoilBed(field, placement);
                if (!Sees(field, placement)) continue;
                // Blades are single triangles seen from both sides, and opaque: blending would only cost.
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableColorBlend();
                BladesDrawn += field.Draw(_materials, placement, _view, _grassDetail);
                Rlgl.EnableColorBlend();
                Rlgl.EnableBackfaceCulling();
            }
            else if (mesh.Topology == MeshTopology.Triangles)
            {
                if (!_solidMeshes.TryGetValue(holder, out var solid)) _solidMeshes[holder] = solid = new SolidMesh();
                if (solid.Sync(mesh)) UploadsLastFrame++;
                solid.Draw(_materials.TwoSided, placement);
            }
        }
        ReleaseStale(_grass);
        ReleaseStale(_solidMeshes);
    }

    private bool Sees(GrassField field, Matrix4x4 placement)
    {
        var (min, max, height) = field.Bounds;
        if (field.Blades == 0 || min.X > max.X) return false;
        // Blades stand up to their length above the ground and sway a little beyond the points.
        var reach = field.TallestBlade + 0.3f;
        var centre = new Vector3((min.X + max.X) * 0.5f, height + reach * 0.5f, (min.Y + max.Y) * 0.5f);
        var half = new Vector3((max.X - min.X) * 0.5f + reach, reach * 0.5f + 0.3f, (max.Y - min.Y) * 0.5f + reach);
        var (c, r) = Frustum.Bounds(placement, centre, half);
        return _view.Sees(c, r);
    }

    // A field reads as a field from afar, and a mown stretch shows stubble rather than meadow: blades stand
    // on a bed of soil tinted with their colour, laid over the patch's footprint.
    private void AddSoilBed(GrassField field, Matrix4x4 patchPlacement)
    {
        var (min, max, height) = field.Bounds;
        var size = max - min;
        if (!(size.X > 0.05f && size.Y > 0.05f)) return;
        var centre = (min + max) * 0.5f;
        var bed = Matrix4x4.CreateScale(size.X + 0.4f, 1f, size.Y + 0.4f) * Matrix4x4.CreateTranslation(centre.X, height + 0.012f, centre.Y);
        AddShape(ShapeKind.Plane, Color4.Lerp(Soil, field.MeanColor, 0.15f), bed * patchPlacement, _beds);
    }

    // GPU copies of patches that were destroyed or switched off are freed; a regrown patch is a new holder.
    private void ReleaseStale<T>(Dictionary<MeshHolder, T> cache) where T : IDisposable
    {
        _stale.Clear();
        foreach (var (holder, _) in cache)
            if (!holder.IsActive || holder.Mesh is null) _stale.Add(holder);
        foreach (var holder in _stale)
        {
            cache[holder].Dispose();
            cache.Remove(holder);
        }
    }

    private void GatherShadows()
    {
        foreach (var shape in _shapeList)
        {
            if (!shape.CastsShadow || shape.Kind == ShapeKind.Plane) continue;
            var t = shape.Transform;
            var scale = t.Scale * Finite(shape.Size, Vector3.One);
            var centre = t.ToWorldPoint(Finite(shape.Offset, Vector3.Zero));
            var footprint = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Z)) * 1.35f;
            // The ground itself throws none, and nor do specks and thin parts (a wall, a pole): their blobs read as stray lines.
            if (footprint.X * footprint.Y > 80f || MathF.Min(footprint.X, footprint.Y) < 0.35f) continue;
            var bottom = centre.Y - MathF.Abs(scale.Y) * 0.5f;
            var lift = bottom - GroundHeight;
            if (lift < -0.05f || lift > 5f) continue;
            var strength = 1f - lift / 5f;
            var forward = t.Forward;
            var yaw = MathF.Atan2(forward.X, forward.Z);
            // Shifted a little the way the sun throws it, more for higher parts.
            var height = MathF.Min(centre.Y - GroundHeight, 3f);
            var shift = new Vector2(SunDirection.X, SunDirection.Z) / -SunDirection.Y * (height * 0.5f);
            var placement = Matrix4x4.CreateScale(footprint.X, 1f, footprint.Y) * Matrix4x4.CreateRotationY(yaw) *
                            Matrix4x4.CreateTranslation(centre.X + shift.X, GroundHeight + 0.03f, centre.Z + shift.Y);
            var quad = RenderSpace.Placement(placement);
            var (c, r) = Frustum.Bounds(quad, Vector3.Zero, new Vector3(0.5f, 0f, 0.5f));
            if (_view.Sees(c, r)) AddQuad(quad, ShadowColor with { A = ShadowColor.A * strength });
        }
    }

    // Particles are soft round sprites turned to face the eye: cheap, and they read as puffs and spray.
    private void AddSprite(Vector3 position, float size, Color4 color)
    {
        var p = RenderSpace.Point(position);
        AddQuad(Matrix4x4.CreateScale(size * 1.6f) * Billboard(_eye - p) * Matrix4x4.CreateTranslation(p), color);
    }

    private void AddQuad(Matrix4x4 placement, Color4 color)
    {
        var (positions, normals, uv) = _shapes[ShapeKind.Plane];
        var first = _blobs.Reserve(positions.Length);
        byte r = Colors.ToByte(color.R), g = Colors.ToByte(color.G), b = Colors.ToByte(color.B), a = Colors.ToByte(color.A);
        for (var k = 0; k < positions.Length; k++)
            _blobs.Set(first + k, Vector3.Transform(positions[k], placement), normals[k], uv[k], r, g, b, a);
    }

    /// <summary>A rotation that turns the sprite's face (its +y) toward <paramref name="toEye"/>.</summary>
    private static Matrix4x4 Billboard(Vector3 toEye)
    {
        var y = toEye.LengthSquared() > 1e-8f ? Vector3.Normalize(toEye) : Vector3.UnitY;
        var x = Vector3.Cross(Vector3.UnitY, y);
        x = x.LengthSquared() > 1e-8f ? Vector3.Normalize(x) : Vector3.UnitX;
        var z = Vector3.Cross(x, y);
        return new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
    }

    private static void DrawDebug(Engine engine)
    {
        if (!engine.Debug.Enabled) return;
        // Over the solids: a collider's outline lies on the shape it stands for.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var (from, to, color) in engine.Debug.Lines)
            Raylib.DrawLine3D(RenderSpace.Point(from), RenderSpace.Point(to), Colors.ToRaylib(color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        engine.Debug.Clear();
    }

    private static Vector3 Finite(Vector3 v, Vector3 fallback) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : fallback;

    public void Dispose()
    {
        foreach (var field in _grass.Values) field.Dispose();
        foreach (var solid in _solidMeshes.Values) solid.Dispose();
        _grass.Clear();
        _solidMeshes.Clear();
        _ui.Dispose();
        _solids.Dispose();
        _translucent.Dispose();
        _beds.Dispose();
        _blobs.Dispose();
        _backdrop.Dispose();
        _materials.Dispose();
    }
}
