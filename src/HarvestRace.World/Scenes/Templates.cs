namespace HarvestRace.World.Scenes;

/// <summary>A template builds a fresh object tree in <paramref name="engine"/> and returns its root.</summary>
public delegate SceneObject Template(Engine engine);

/// <summary>Named resource templates, looked up by name (for example "AudioManager").</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> _named = new(StringComparer.Ordinal);

    public void Register(string name, Template template) => _named[name] = template;

    public Template? Find(string name) => _named.TryGetValue(name, out var t) ? t : null;

    public void Clear() => _named.Clear();
}
