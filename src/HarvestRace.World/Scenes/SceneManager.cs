namespace HarvestRace.World.Scenes;

/// <summary>Named scene builders and single-mode scene loading, at once or asynchronously with held-back activation.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoad> _loads = [];
    private Scene? _building;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Active = new Scene("Untitled");
        Persistent = new Scene("KeptAcrossLoads");
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }

    /// <summary>Progress a pending load gains per frame until it stops at 0.9.</summary>
    public float ProgressPerFrame { get; set; } = 0.3f;

    /// <summary>Where new objects go: the scene being built, else the active scene.</summary>
    internal Scene TargetScene => _building ?? Active;

    public void Register(string name, Action builder) => _builders[name] = builder;


    /// <summary>Replaces every open scene with the named one now.</summary>
    public void Load(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            _engine.Log.Error($"SceneManager -- No scene named '{name}'");
            return;
        }
        Activate(name, builder);
    }

    /// <summary>Starts an asynchronous single-mode load whose activation waits for <see cref="SceneLoad.AllowActivation"/>.</summary>
    public SceneLoad LoadAsync(string name)
    {
        var load = new SceneLoad(name);
        if (!_builders.ContainsKey(name))
        {
            _engine.Log.Error($"SceneManager -- No scene named '{name}'");
            load.Fail();
            return load;
        }
        _loads.Add(load);
        return load;
    }

    /// <summary>Advances pending loads; runs at the start of each frame.</summary>
    internal void Update()
    {
        for (var i = 0; i < _loads.Count; i++)
        {
            var load = _loads[i];
            if (load.Progress < 0.9f)
            {
                load.Progress = Math.Min(0.9f, load.Progress + ProgressPerFrame);
                continue;
            }
            if (!load.AllowActivation) continue;
            _loads.RemoveAt(i);
            Activate(load.SceneName, _builders[load.SceneName]);
            load.Complete();
            return; // one activation per frame; later loads wait their turn
        }
    }

    private void Activate(string name, Action builder)
    {
        var old = Active;
        foreach (var root in old.Roots.ToArray()) root.Destroy();
        var scene = new Scene(name);
        Active = scene;
        _building = scene;
        try
        {
            _engine.BuildTree(() => { builder(); return scene; });
        }
        catch (Exception e)
        {
            _engine.Log.Error($"SceneManager -- Building scene '{name}' failed: {e.Message}");
            throw;
        }
        finally
        {
            _building = null;
        }
    }
}

/// <summary>A pending asynchronous scene load.</summary>
public sealed class SceneLoad(string sceneName)
{
    public string SceneName { get; } = sceneName;
    public float Progress { get; internal set; }
    public bool AllowActivation { get; set; }
    public bool IsDone { get; private set; }
    public bool Failed { get; private set; }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
    }

    internal void Fail()
    {
        Failed = true;
        IsDone = true;
    }
}
