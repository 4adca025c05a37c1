using System.Runtime.CompilerServices;
using HarvestRace.World.Audio;
using HarvestRace.World.Media;
using HarvestRace.World.Physics;
using HarvestRace.World.Platform;
using HarvestRace.World.Timing;
using HarvestRace.World.Ui;
namespace HarvestRace.World.Scenes;

/// <summary>
/// The engine: scenes, the frame loop and the services components reach through <see cref="Component.Engine"/>.
/// Everything a run keeps is the engine's own (log, data folder, preferences, error count), so engines
/// run side by side in one process, each driven by one thread at a time.
/// </summary>
public sealed partial class Engine
{
    public const float HeadlessFrameTime = 1f / 60f;
    private long _nextObjectId;
    private long _transformChanges;

    /// <param name="dataFolder">The run's data folder. There is no default: the program alone picks the player's.</param>
    /// <param name="log">The run's log, when the caller listens to it from before the engine exists.</param>
    public Engine(string dataFolder, int seed = 0, IAudioBackend? audio = null, Log? log = null)
    {
        Log = log ?? new Log();
        DataFolder = new DataFolder(dataFolder);
        Preferences = new Preferences(DataFolder, Log);
        Clock = new Clock();
        Input = new Input();
        Random = new RandomStream(seed);
        Dispatcher = new MainThreadDispatcher(Log);
        Templates = new TemplateLibrary();
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Audio = audio ?? new SilentAudioBackend();
        Shaders = new ShaderGlobals();
        Debug = new DebugDraw();
        Ui = new UiSystem(this);
    }

    public Log Log { get; }
    public DataFolder DataFolder { get; }
    public Preferences Preferences { get; }
    public Clock Clock { get; }
    public Input Input { get; }
    public RandomStream Random { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public TemplateLibrary Templates { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public IAudioBackend Audio { get; set; }
    public ShaderGlobals Shaders { get; }
    public DebugDraw Debug { get; }
    public UiSystem Ui { get; }

    /// <summary>Screen sleep timeout in seconds; -1 means the screen never sleeps.</summary>
    public int ScreenSleepTimeout { get; set; } = 0;

    public bool IsQuitting { get; private set; }

    /// <summary>Set once <see cref="Quit"/> has torn everything down; the program's loop ends.</summary>
    public bool HasQuit { get; private set; }

    public int MaxPhysicsStepsPerFrame { get; set; } = 5;

    internal long NextObjectId() => ++_nextObjectId;

    /// <summary>Numbers the changes of transforms in the order they happen.</summary>
    internal long NextTransformChange() => ++_transformChanges;

    /// <summary>An object was switched on or off, destroyed or given another parent: what the screen shows may change.</summary>
    internal void HierarchyChanged() => Ui.LayoutChanged();

    /// <summary>
    /// Builds a template's tree, as a child of <paramref name="parent"/> if given; once the whole tree is built its
    /// components' creation work runs in creation order, before this returns.
    /// </summary>
    public SceneObject Spawn(Template template, SceneObject? parent = null) => BuildTree(() =>
    {
        var root = template(this);
        if (parent is not null) root.Transform.AttachTo(parent.Transform, keepWorldPlacement: false);
        return root;
    });

    /// <summary>The first active component of type T in the open scenes, in creation order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var c in ComponentsOf<T>())
            if (c.IsLiving && c.IsActive) return Unsafe.As<T>(c);
        return null;
    }

    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var c in ComponentsOf<T>())
            if (c.IsLiving && (includeInactive || c.IsActive)) into.Add(Unsafe.As<T>(c));
    }

    /// <summary>Number of live components, objects, routines and tweens: what a soak run watches for leaks.</summary>
    public (int Components, int Objects, int Routines, int Tweens) LiveCounts()
    {
        var objects = 0;
        foreach (var scene in new[] { Scenes.Active, Scenes.Persistent })
            foreach (var root in scene.Roots) objects += CountTree(root);
        var routines = 0;
        foreach (var r in Routines) if (r.IsRunning) routines++;
        var tweens = 0;
        foreach (var t in Tweens) if (t.IsAlive) tweens++;
        return (_all.Count, objects, routines, tweens);
    }

    private static int CountTree(SceneObject o)
    {
        var n = 1;
        foreach (var c in o.Transform.Children) n += CountTree(c.SceneObject);
        return n;
    }

    /// <summary>Quits: OnQuit to every live component, then everything is removed.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var c in _all.ToArray())
            if (c.IsLiving && (c.Callbacks & CallbackMask.Quit) != 0) Safe(c, static x => x.OnQuit());
        foreach (var scene in new[] { Scenes.Active, Scenes.Persistent })
            foreach (var root in scene.Roots.ToArray()) root.Destroy();
        RunRemovals();
        HasQuit = true;
    }
}
