namespace HarvestRace.World.Scenes;

/// <summary>An object of the scene: a name, a tag, a physics layer, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    /// <summary>The tag of an object nobody tagged.</summary>
    public const string NoTag = "";
    private readonly List<Component> _components = [];
    private bool _isOn = true;
    private int _layer;
    // Kept up to date by every switch, destroy and re-parenting, before any callback hears of it.
    private bool _isLive = true;
    private int _contactListeners;

    public SceneObject(Engine engine, string name, SceneObject? parent = null)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        Scene = parent?.Scene ?? engine.Scenes.TargetScene;
        Scene.AddRoot(this);
        if (parent is not null) Transform.AttachTo(parent.Transform, keepWorldPlacement: false);
        Id = engine.NextObjectId();
    }

    public Engine Engine { get; }
    public Transform Transform { get; }
    public long Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = NoTag;

    /// <summary>The scene that holds the object; objects kept across loads live in the persistent scene.</summary>
    public Scene Scene { get; internal set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            _layer = value;
        }
    }

    public int LayerBit => 1 << _layer;

    public bool IsDestroyed { get; private set; }

    public bool IsOn => _isOn;

    public bool IsLive => _isLive;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The same list for the engine's per-step loops, read without an interface call per element.</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>Some component here has contact callbacks; most objects a harvester touches have none.</summary>
    internal bool HearsContacts => _contactListeners > 0;

    public bool HasTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SwitchOn() => Switch(true);

    public void SwitchOff() => Switch(false);

    /// <summary>Switches the object on or off; it is live while it and every parent are on.</summary>
    public void Switch(bool on)
    {
        if (_isOn == on || IsDestroyed) return;
        _isOn = on;
        Engine.HierarchyChanged();
        UpdateLiveness();
        Engine.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component; <paramref name="configure"/> sets its scene values before its OnCreate runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        configure(c);
        return AddComponent(c);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Object '{Name}' is destroyed.");
        if (component.Owner is not null) throw new InvalidOperationException("The component already has an object.");
        component.Owner = this;
        _components.Add(component);
        Engine.Register(component);
        if (component.HearsContacts) _contactListeners++;
        return component;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetAll<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>First component of the type on this object or below it, depth first.</summary>
    public T? FindInChildren<T>(bool includeInactive = true) where T : class
    {
        if (includeInactive || IsLive)
        {
            var own = Get<T>();
            if (own is not null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.FindInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void FindAllInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.FindAllInChildren(into);
    }

    /// <summary>Removes one component: it is deactivated now and torn down at the end of the frame.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.Owner != this || component.IsDestroyed) return;
        Engine.Remove(component);
    }

    /// <summary>Deactivates the object and detaches it from its parent at once; teardown comes at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        Transform.Detach();
        MarkDestroyed();
        Scene.RemoveRoot(this);
    }

    /// <summary>Destroys the object after <paramref name="afterSeconds"/> of scaled time.</summary>
    public void Destroy(float afterSeconds)
    {
        if (afterSeconds <= 0f) Destroy();
        else Engine.DestroyLater(this, afterSeconds);
    }

    /// <summary>Moves the object (a root) into the persistent scene, which scene loads never unload.</summary>
    public void KeepAcrossSceneLoads()
    {
        var root = this;
        while (root.Transform.Parent is not null) root = root.Transform.Parent.SceneObject;
        root.MoveToScene(Engine.Scenes.Persistent);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        if (Transform.Parent is null) Scene.RemoveRoot(this);
        SetSceneRecursive(scene);
        if (Transform.Parent is null) scene.AddRoot(this);
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.SetSceneRecursive(scene);
    }

    private void MarkDestroyed()
    {
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.MarkDestroyed();
        IsDestroyed = true;
        Engine.HierarchyChanged();
        UpdateLiveness();
        foreach (var c in _components) Engine.Remove(c);
    }

    /// <summary>Derives liveness from the own switch, the destroyed flag and the parent; the children follow only when it changed.</summary>
    internal void UpdateLiveness()
    {
        var live = _isOn && !IsDestroyed && (Transform.Parent?.SceneObject._isLive ?? true);
        if (live == _isLive) return;
        _isLive = live;
        Engine.ActivityChanged();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.UpdateLiveness();
    }

    internal void ForEachComponentInTree(Action<Component> action)
    {
        foreach (var c in _components.ToArray()) action(c);
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.ForEachComponentInTree(action);
    }

    internal void ForgetComponent(Component c)
    {
        if (_components.Remove(c) && c.HearsContacts) _contactListeners--;
    }

    public override string ToString() => Name;
}
