using System.Numerics;

namespace HarvestRace.World;

public enum MeshTopology
{
    Points,
    Lines,
    Triangles,
}

/// <summary>A mesh as plain arrays: vertices, an index list with its topology, texture coordinates, colours and normals.</summary>
public sealed class Mesh
{
    private static long _nextVersion;

    public Vector3[] Vertices { get; set; } = [];
    public int[] Indices { get; private set; } = [];
    public MeshTopology Topology { get; private set; } = MeshTopology.Triangles;
    public Vector2[] Uv0 { get; set; } = [];
    public Color4[] Colors { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];

    /// <summary>Unique per built mesh; a renderer re-uploads only when the version it drew has changed.</summary>
    public long Version { get; private set; } = Interlocked.Increment(ref _nextVersion);

    /// <summary>Number of vertices actually used (arrays may be longer, for reuse).</summary>
    public int VertexCount { get; set; }

    public void SetIndices(int[] indices, MeshTopology topology)
    {
        Indices = indices;
        Topology = topology;
    }

    public void MarkChanged() => Version = Interlocked.Increment(ref _nextVersion);
}
