using System.Numerics;
using HarvestRace.World.Mathematics;

namespace HarvestRace.World.Media;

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
    public Vector2[] TexCoords { get; set; } = [];
    public Color4[] Colors { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];

    /// <summary>Unique per built mesh; a renderer re-uploads only when the version it drew has changed.</summary>
    public long Version { get; private set; } = Interlocked.Increment(ref _nextVersion);

    /// <summary>Number of vertices actually used (arrays may be longer, for reuse).</summary>
    public int VertexCount { get; set; }

    /// <summary>Number of indices actually used (the index array may be longer, for reuse).</summary>
    public int IndexCount { get; private set; }

    public void SetIndices(int[] indices, MeshTopology topology) => SetIndices(indices, indices.Length, topology);

    public void SetIndices(int[] indices, int count, MeshTopology topology)
    {
        Indices = indices;
        IndexCount = Math.Clamp(count, 0, indices.Length);
        Topology = topology;
    }

    /// <summary>Says that this mesh holds exactly the data of <paramref name="sameData"/>: a renderer that drew that one need not upload again.</summary>
    public void ShareVersion(Mesh sameData) => Version = sameData.Version;
}
