/*
 * Keeps vectors under case-sensitive names; setting a name again replaces its value, and a name
 * never set reads as zero.
 */
using System.Numerics;

namespace HarvestRace.World.Media;

/// <summary>Renderer-wide shader vectors by name.</summary>
public sealed class ShaderGlobals
{
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
}
