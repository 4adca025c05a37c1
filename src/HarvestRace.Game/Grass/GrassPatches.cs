using System.Collections.Concurrent;
using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Grass;

/// <summary>
/// The authoring routine for crop-field patches: for a field size and a density it makes one patch template per
/// colour, in <see cref="VehicleColor"/> order. The same arguments always give the same points.
///
/// Points lie on a jittered grid in the patch's plane (local y = 0), centred on the patch's origin, written row
/// by row (rows along x, one after the other along z): the renderer draws spatially ordered blades faster.
/// Each point carries a shade of the field's colour, a normal leaning a little off vertical (the blade's
/// up direction) and in the length channel (blade length, blade half-width).
/// </summary>
public static class GrassPatches
{
    /// <summary>Blades drawn at once that keep a frame inside its budget on the machines we aim at.</summary>
    public const int BladeBudget = 50_000;

    /// <summary>Blades per square unit when nothing else is known; a 12 × 12 field then holds about 4,300.</summary>
    public const float DefaultDensity = 30f;

    public const float MinDensity = 4f;
    public const float MaxDensity = 150f;

    // Blade shape and how much shades and leans vary; tuned by eye.
    private const float MinBladeLength = 0.32f;
    private const float MaxBladeLength = 0.58f;
    private const float MinHalfWidth = 0.035f;
    private const float MaxHalfWidth = 0.06f;
    private const float Lean = 0.22f;
    private const float Jitter = 0.42f;
    private const float ShadeSpread = 0.07f;

    private static readonly ConcurrentDictionary<(float, float, float, int, bool), PatchData> Cache = new();

    /// <summary>The density that spreads the blade budget over all fields of a level.</summary>
    public static float DensityFor(float totalFieldArea) =>
        totalFieldArea > 0 && float.IsFinite(totalFieldArea) ? Math.Clamp(BladeBudget / totalFieldArea, MinDensity, MaxDensity) : DefaultDensity;

    /// <summary>One patch template per colour (Blue, Green, Red, Yellow) for a field of <paramref name="fieldSize"/> (x, z).</summary>
    public static Template[] Templates(Log log, Vector2 fieldSize, float density = DefaultDensity)
    {
        var templates = new Template[4];
        for (var c = 0; c < 4; c++)
        {
            // A field grows one colour at a time: a colour's points are authored when a patch of it is first made.
            var key = Key(log, fieldSize, density, (VehicleColor)c);
            PatchData? data = null;
            templates[c] = engine => Build(engine, data ??= Authored(key));
        }
        return templates;
    }

    /// <summary>The authored point lists of one patch; shared by every copy of its template.</summary>
    internal sealed record PatchData(
        VehicleColor Color, Color4 BaseColor, Vector2 Size, float Density, Vector3[] Positions, Color4[] Colors, Vector3[] Normals, Vector2[] Length)
    {
        public int[] Indicies { get; } = [.. Enumerable.Range(0, Positions.Length)];
    }

    internal static PatchData Data(Log log, Vector2 fieldSize, float density, VehicleColor color) =>
        Authored(Key(log, fieldSize, density, color));

    /// <summary>What a patch's points depend on, the arguments made safe (and a warning when they had to be).</summary>
    private static (float, float, float, int, bool) Key(Log log, Vector2 fieldSize, float density, VehicleColor color)
    {
        var w = Sanitize(fieldSize.X);
        var l = Sanitize(fieldSize.Y);
        var d = float.IsFinite(density) && density > 0 ? Math.Clamp(density, MinDensity, MaxDensity) : DefaultDensity;
        if (d != density || w != fieldSize.X || l != fieldSize.Y)
            log.Warning($"GrassPatches -- field {fieldSize} at density {density} adjusted to {new Vector2(w, l)} at {d}");
        // The grass takes the colour set chosen when its level is built.
        return (w, l, d, (int)color, Palette.ColorBlindSafe);
    }

    private static PatchData Authored((float, float, float, int, bool) key) =>
        Cache.GetOrAdd(key, static key => Author(key.Item1, key.Item2, key.Item3, (VehicleColor)key.Item4, Palette.FieldOf((VehicleColor)key.Item4, key.Item5)));

    private static float Sanitize(float size) => float.IsFinite(size) && size > 0.1f ? MathF.Min(size, 500f) : 0.1f;

    private static PatchData Author(float w, float l, float density, VehicleColor color, Color4 baseColor)
    {
        var limit = GeometryGrassPainter.DefaultGrassLimit;
        var spacing = 1f / MathF.Sqrt(density);
        var nx = Math.Max(1, (int)MathF.Round(w / spacing));
        var nz = Math.Max(1, (int)MathF.Round(l / spacing));
        if ((long)nx * nz > limit)
        {
            var k = MathF.Sqrt(limit / (float)((long)nx * nz));
            nx = Math.Max(1, (int)(nx * k));
            nz = Math.Max(1, (int)(nz * k));
        }
        var n = nx * nz;
        var positions = new Vector3[n];
        var colors = new Color4[n];
        var normals = new Vector3[n];
        var length = new Vector2[n];
        // Authoring, not the race: a stream of its own, seeded by the arguments alone, so the same field always
        // grows the same grass whatever the run's seed, and building one never moves the race's stream.
        var random = new RandomStream(Seed(w, l, density, color));
        float cellX = w / nx, cellZ = l / nz;
        var k2 = 0;
        for (var z = 0; z < nz; z++)
        {
            for (var x = 0; x < nx; x++, k2++)
            {
                var px = -w / 2 + (x + 0.5f + Spread(random, Jitter)) * cellX;
                var pz = -l / 2 + (z + 0.5f + Spread(random, Jitter)) * cellZ;
                positions[k2] = new Vector3(px, 0f, pz);
                normals[k2] = Vector3.Normalize(new Vector3(Spread(random, Lean), 1f, Spread(random, Lean)));
                length[k2] = new Vector2(Between(random, MinBladeLength, MaxBladeLength), Between(random, MinHalfWidth, MaxHalfWidth));
                colors[k2] = Shade(baseColor, random);
            }
        }
        return new PatchData(color, baseColor, new Vector2(w, l), density, positions, colors, normals, length);
    }

    // String and HashCode hashes change from run to run; this one does not.
    private static int Seed(float w, float l, float density, VehicleColor color)
    {
        var h = 2166136261u;
        foreach (var v in (ReadOnlySpan<int>)[BitConverter.SingleToInt32Bits(w), BitConverter.SingleToInt32Bits(l), BitConverter.SingleToInt32Bits(density), (int)color])
            h = (h ^ (uint)v) * 16777619u;
        return (int)(h & 0x7fffffff);
    }

    private static Color4 Shade(Color4 c, RandomStream random)
    {
        var brightness = Between(random, 0.78f, 1.1f);
        return new Color4(
            Math.Clamp(c.R * brightness + Spread(random, ShadeSpread), 0f, 1f),
            Math.Clamp(c.G * brightness + Spread(random, ShadeSpread), 0f, 1f),
            Math.Clamp(c.B * brightness + Spread(random, ShadeSpread), 0f, 1f),
            1f);
    }

    private static float Spread(RandomStream random, float amount) => (random.Fraction() * 2f - 1f) * amount;

    private static float Between(RandomStream random, float min, float max) => min + (max - min) * random.Fraction();

    private static SceneObject Build(Engine engine, PatchData data)
    {
        var root = new SceneObject(engine, $"GrassPatch {data.Color}");
        root.AddComponent<MeshHolder>();
        root.AddComponent<GeometryGrassPainter>(p =>
        {
            // Every copy reads the authored lists in place until it is mown.
            p.positions = PointList.Over(data.Positions);
            p.colors = PointList.Over(data.Colors);
            p.normals = PointList.Over(data.Normals);
            p.length = PointList.Over(data.Length);
            p.indicies = PointList.Over(data.Indicies);
            p.i = data.Positions.Length;
            // What the authoring was done with travels with the patch, as its authoring fields.
            p.AdjustedColor = data.BaseColor;
            p.sizeWidth = data.Size.X;
            p.sizeLength = data.Size.Y;
            p.density = data.Density;
            p.normalLimit = Lean;
            p.rangeR = p.rangeG = p.rangeB = ShadeSpread;
        });
        return root;
    }
}
