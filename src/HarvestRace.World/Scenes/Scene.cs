namespace HarvestRace.World.Scenes;

/// <summary>A set of root objects; the engine has the active scene and the persistent scene of kept objects.</summary>
public sealed class Scene(string name)
{
    private readonly List<SceneObject> _roots = [];

    public string Name { get; } = name;
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    public override string ToString() => Name;
}
