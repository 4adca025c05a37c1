/*
 * Compiles five shader-backed materials once and then feeds their uniforms as each frame goes on.
 * The constructor looks up every uniform location, so the setters only write values. In a frame
 * the renderer sets the projection values first, then those of SetFrame, and changes depth bias
 * and grass width between draws. A uniform keeps its value in its shader until it is written
 * again, so whoever changes one for a single draw must also put it back. Colors turns float
 * colours into the bytes that Raylib and the vertex buffers take.
 */
using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Platform;
using Raylib_cs;

namespace HarvestRace.Desktop.Rendering;

/// <summary>The renderer's materials and the per-frame values they share (sun, eye, sky, haze, mower).</summary>
internal sealed unsafe class Materials : IDisposable
{
    /// <summary>
    /// Fields rather than properties, because SetColor takes a material by reference and C# cannot
    /// pass a property that way.
    /// </summary>
    public Material Solid;
    public Material TwoSided;
    public Material Grass;
    public Material Blob;
    public Material Backdrop;

    /// <summary>
    /// Locations belong to one shader program, so each lit material has its own array, in the order
    /// SharedLocations builds: sun, eye, sky, haze.
    /// </summary>
    private readonly int[] _solidLocs;
    private readonly int[] _twoSidedLocs;
    private readonly int[] _grassLocs;

    private readonly int _viewRayLoc;
    private readonly int _clipRangeLoc;
    private readonly int _depthBiasLoc;
    private readonly int _moverLoc;
    private readonly int _moverRadiusLoc;
    private readonly int _timeLoc;
    private readonly int _viewProjectionLoc;
    private readonly int _widthScaleLoc;
    /// <summary>
    /// NaN equals nothing, itself included, so the first SetGrassWidth gets past the equality test
    /// and uploads.
    /// </summary>
    private float _widthScale = float.NaN;

    public Materials(Log log)
    {
        Solid = Make(log, ShaderSources.SolidVertex, ShaderSources.SolidFragment);
        TwoSided = Make(log, ShaderSources.TwoSidedVertex, ShaderSources.TwoSidedFragment);
        Grass = Make(log, ShaderSources.GrassVertex, ShaderSources.PlainFragment);
        Blob = Make(log, ShaderSources.BlobVertex, ShaderSources.BlobFragment);
        Backdrop = Make(log, ShaderSources.BackdropVertex, ShaderSources.PlainFragment);
        SetColor(ref Solid, Color4.White);
        SetColor(ref TwoSided, Color4.White);
        SetColor(ref Blob, Color4.White);
        _solidLocs = SharedLocations(Solid.Shader);
        _twoSidedLocs = SharedLocations(TwoSided.Shader);
        _viewRayLoc = Raylib.GetShaderLocation(Solid.Shader, "viewRay");
        _clipRangeLoc = Raylib.GetShaderLocation(Solid.Shader, "clipRange");
        _depthBiasLoc = Raylib.GetShaderLocation(Solid.Shader, "depthBias");

        _grassLocs = SharedLocations(Grass.Shader);
        _moverLoc = Raylib.GetShaderLocation(Grass.Shader, "moverPosition");
        _moverRadiusLoc = Raylib.GetShaderLocation(Grass.Shader, "moverRadius");
        _timeLoc = Raylib.GetShaderLocation(Grass.Shader, "time");
        _viewProjectionLoc = Raylib.GetShaderLocation(Grass.Shader, "viewProjection");
        _widthScaleLoc = Raylib.GetShaderLocation(Grass.Shader, "widthScale");
    }

    /// <summary>How far around the mower blades bend away, in world units.</summary>
    public float MoverRadius { get; set; } = 2.6f;

    /// <summary>
    /// Vectors must already be in render space, with z mirrored: the renderer converts the sun and
    /// mover before the call, and the eye comes from the Raylib camera. Blob and Backdrop receive
    /// none of these values.
    /// </summary>
    public void SetFrame(Vector3 sunDirection, Vector3 eye, Color4 sky, Vector2 haze, Vector3 mover, float time)
    {
        Set(Solid.Shader, _solidLocs, sunDirection, eye, sky, haze);
        Set(TwoSided.Shader, _twoSidedLocs, sunDirection, eye, sky, haze);

        Set(Grass.Shader, _grassLocs, sunDirection, eye, sky, haze);
        Raylib.SetShaderValue(Grass.Shader, _moverLoc, mover, ShaderUniformDataType.Vec3);
        // MoverRadius is read here, so a new radius takes effect at the next SetFrame.
        Raylib.SetShaderValue(Grass.Shader, _moverRadiusLoc, MoverRadius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Grass.Shader, _timeLoc, time, ShaderUniformDataType.Float);
    }

    /// <summary>What the solid material needs to tell each pixel's distance from the eye by its depth alone.</summary>
    public void SetProjection(float fovRadians, float aspect, float near, float far, int pixelsWide, int pixelsHigh)
    {
        var tanY = MathF.Tan(fovRadians * 0.5f);
        var tanX = tanY * aspect;
        // The first two parts are the size of one pixel on a plane one unit ahead of the eye, the
        // last two half that plane's extent. With a 90 degree view, aspect 2 and 800 by 400 pixels
        // this gives (0.005, 0.005, 2, 1). The lower limit of 1 avoids dividing by zero when the
        // window has no area.
        var ray = new Vector4(2f * tanX / Math.Max(1, pixelsWide), 2f * tanY / Math.Max(1, pixelsHigh), tanX, tanY);
        Raylib.SetShaderValue(Solid.Shader, _viewRayLoc, ray, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Solid.Shader, _clipRangeLoc, new Vector2(near, far), ShaderUniformDataType.Vec2);
    }

    /// <summary>Moves the next solids' depth toward the eye by <paramref name="bias"/> (clip-space depth; 0 for none).</summary>
    public void SetDepthBias(float bias) => Raylib.SetShaderValue(Solid.Shader, _depthBiasLoc, bias, ShaderUniformDataType.Float);

    /// <summary>How much wider than their own width the next grass blades are drawn.</summary>
    public void SetGrassWidth(float scale)
    {
        // Grass is drawn cell by cell, and neighbouring cells often share a scale, such as 1 for
        // those near the eye. Skipping equal values saves uploads, but holds only while nothing
        // else writes this uniform.
        if (scale == _widthScale) return;
        _widthScale = scale;
        Raylib.SetShaderValue(Grass.Shader, _widthScaleLoc, scale, ShaderUniformDataType.Float);
    }

    /// <summary>The grass takes the view and projection as one matrix; call once both are set for the frame.</summary>
    public void SetViewProjection() =>
        Raylib.SetShaderValueMatrix(Grass.Shader, _viewProjectionLoc, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));

    /// <summary>
    /// Maps is a pointer, so the colour lands in memory that copies of the material struct share.
    /// </summary>
    public static void SetColor(ref Material material, Color4 color) =>
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(color);

    /// <summary>
    /// The indices must follow the order in SharedLocations. The sky's alpha is dropped, as the
    /// shaders take three components.
    /// </summary>
    private static void Set(Shader shader, int[] locs, Vector3 sun, Vector3 eye, Color4 sky, Vector2 haze)
    {
        Raylib.SetShaderValue(shader, locs[0], sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs[1], eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs[2], new Vector3(sky.R, sky.G, sky.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs[3], haze, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// A name the built shader does not use gives -1, and setting a value there has no effect.
    /// </summary>
    private static int[] SharedLocations(Shader shader) =>
    [
        Raylib.GetShaderLocation(shader, "sunDirection"),
        Raylib.GetShaderLocation(shader, "viewPosition"),
        Raylib.GetShaderLocation(shader, "skyColor"),
        Raylib.GetShaderLocation(shader, "haze"),
    ];

    /// <summary>
    /// Raylib's default material brings the map array that SetColor writes into; only its shader is
    /// replaced.
    /// </summary>
    private static Material Make(Log log, string vertex, string fragment)
    {
        var material = Raylib.LoadMaterialDefault();
        material.Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(material.Shader)) log.Error("Renderer -- a shader failed to build; falling back to the default one");
        return material;
    }

    /// <summary>
    /// Needs the GL context, so it must run before the window closes.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadShader(Solid.Shader);
        Raylib.UnloadShader(TwoSided.Shader);
        Raylib.UnloadShader(Grass.Shader);
        Raylib.UnloadShader(Blob.Shader);
        Raylib.UnloadShader(Backdrop.Shader);
    }
}

internal static class Colors
{
    public static Color ToRaylib(Color4 c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// NaN and infinities become 0, and values outside 0 to 1 are clamped: 0.42 gives 107, 1.2
    /// gives 255. An alpha of 0.999 also rounds to 255, which the renderer takes as opaque.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round((float.IsFinite(v) ? v : 0f) * 255f), 0, 255);
}
