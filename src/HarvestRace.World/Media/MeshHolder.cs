using HarvestRace.World.Scenes;
namespace HarvestRace.World.Media;

/// <summary>Holds the mesh its object shows; the renderer draws it with the object's placement.</summary>
public sealed class MeshHolder : Component
{
    private Mesh? _mesh;
    private Func<Mesh?>? _build;

    /// <summary>The mesh shown; one handed over by <see cref="Defer"/> is built by the first read.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_build is { } build)
            {
                _build = null;
                _mesh = build();
            }
            return _mesh;
        }
        set
        {
            _build = null;
            _mesh = value;
        }
    }

    /// <summary>Hands over the mesh that <paramref name="build"/> makes when someone next reads it: a run that draws nothing never builds it.</summary>
    public void Defer(Func<Mesh?> build) => _build = build;
}
