using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;

namespace HarvestRace.Benchmarks;

/// <summary>
/// The patch cut done the slow, obvious way: test the points in order, take each one out of all five lists,
/// renumber the whole index list after every removal, and copy everything into a new mesh. Kept beside the
/// benchmarks as the yardstick for the real patch, and compiled into its tests to prove both leave the same lists.
/// </summary>
public static class LiteralRemoveGrass
{
    public static int Cut(Vector3 objectPosition, Vector3 hit, float radius, List<Vector3> positions, List<Color4> colors,
        List<int> indicies, List<Vector3> normals, List<Vector2> length, ref int i)
    {
        var removed = 0;
        var k = 0;
        while (k < positions.Count)
        {
            var w = objectPosition + positions[k];
            if (Vector3.Distance(hit, w) <= radius)
            {
                positions.RemoveAt(k);
                colors.RemoveAt(k);
                normals.RemoveAt(k);
                length.RemoveAt(k);
                indicies.RemoveAt(k);
                i--;
                removed++;
                for (var j = 0; j < indicies.Count; j++) indicies[j] = j;
            }
            else
            {
                k++;
            }
        }
        return removed;
    }

    public static Mesh Build(List<Vector3> positions, List<Color4> colors, List<int> indicies, List<Vector3> normals, List<Vector2> length)
    {
        var mesh = new Mesh { Vertices = [.. positions], VertexCount = positions.Count };
        mesh.SetIndices([.. indicies], MeshTopology.Points);
        mesh.TexCoords = [.. length];
        mesh.Colors = [.. colors];
        mesh.Normals = [.. normals];
        return mesh;
    }
}
