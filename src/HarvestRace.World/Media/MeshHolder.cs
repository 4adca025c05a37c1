namespace HarvestRace.World;

/// <summary>Holds the mesh its object shows; the renderer draws it with the object's placement.</summary>
public sealed class MeshHolder : Component
{
    public Mesh? Mesh { get; set; }
}
