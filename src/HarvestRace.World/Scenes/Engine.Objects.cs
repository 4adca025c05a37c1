/*
 * Drives each component's ComponentState from Waiting to Dead and keeps the lists that the frame
 * loop and the searches by type read. Register indexes a new component and runs Create at once, or
 * leaves it to the BuildTree call under way. JoinPending, called between phases, adds newcomers to
 * the phase lists and runs first frames. Remove changes the state and sends OnDeactivated
 * immediately, while OnRemoved and the pruning of lists wait for RunRemovals at the end of the
 * frame. State changes come before the matching callbacks, so code re-entering from a callback
 * sees the new state.
 */
using System.Diagnostics.CodeAnalysis;
using HarvestRace.World.Platform;
using HarvestRace.World.Timing;
using HarvestRace.World.Tweens;
using HarvestRace.World.Ui;

namespace HarvestRace.World.Scenes;

public sealed partial class Engine
{
    private readonly List<Component> _all = [];
    private readonly Dictionary<Type, TypeIndex> _byType = [];
    private readonly List<Component> _pendingJoin = [];
    private readonly List<Component> _pendingFirstFrame = [];
    private readonly List<Component> _removed = [];
    private readonly List<(SceneObject Target, double At)> _destroyLater = [];
    private readonly Stack<List<Component>> _spareTrees = [];
    /// <summary>
    /// The list of the innermost tree being built, or null when new components are to be created at
    /// once.
    /// </summary>
    private List<Component>? _building;

    internal readonly PhaseList FrameList = new();
    internal readonly PhaseList LateFrameList = new();
    internal readonly PhaseList PhysicsList = new();
    internal readonly List<Routine> Routines = [];
    internal readonly List<Tween> Tweens = [];

    /// <summary>
    /// Every component that is a T, in creation order: the searches by type read this instead of testing every
    /// component. A type's list is made on its first search and kept up to date from then on.
    /// </summary>
    private List<Component> ComponentsOf<T>() where T : class
    {
        if (!_byType.TryGetValue(typeof(T), out var index))
        {
            index = new TypeIndex(static c => c is T);
            foreach (var c in _all)
                if (index.Holds(c)) index.Components.Add(c);
            _byType.Add(typeof(T), index);
        }
        // This is the live list, not a copy: Register appends to it, and destroyed components stay
        // in it until RunRemovals.
        return index.Components;
    }

    private sealed record TypeIndex(Func<Component, bool> Holds)
    {
        public List<Component> Components { get; } = [];
    }

    /// <summary>
    /// Runs <paramref name="build"/> as one tree's construction: the creation work of the components it makes waits,
    /// then runs in creation order before this returns. A tree built inside another finishes first; what creation
    /// work makes is created at once.
    /// </summary>
    internal T BuildTree<T>(Func<T> build)
    {
        var outer = _building;
        var tree = _building = _spareTrees.Count > 0 ? _spareTrees.Pop() : [];
        try
        {
            return build();
        }
        finally
        {
            // Set to null before the creation work so that what OnCreate registers goes straight
            // to Create. The block is a finally, so components made before an exception in build
            // still get their creation work, and the outer tree is restored.
            _building = null;
            // Read by index: creation work that builds a tree of its own uses another list.
            for (var i = 0; i < tree.Count; i++) Create(tree[i]);
            tree.Clear();
            _spareTrees.Push(tree);
            _building = outer;
        }
    }

    internal void Register(Component c)
    {
        c.Callbacks = CallbackCache.For(c.GetType());
        if (c is Widget) Ui.LayoutChanged();
        _all.Add(c);
        foreach (var index in _byType.Values)
            if (index.Holds(c)) index.Components.Add(c);
        // Queued before Create runs, so a component goes ahead of those its own OnCreate makes and
        // the phase lists keep creation order.
        _pendingJoin.Add(c);
        if (_building is not null) _building.Add(c);
        else Create(c);
    }

    private void Create(Component c)
    {
        if (c.State != ComponentState.Waiting) return;
        c.State = ComponentState.Created;
        Safe(c, static x => x.OnCreate());
        // OnCreate may have toggled Enabled and so already brought the state to Activated, or
        // destroyed the component; testing for Created avoids a second OnActivated.
        if (c.State == ComponentState.Created && c.IsActive)
        {
            c.State = ComponentState.Activated;
            Safe(c, static x => x.OnActivated());
        }
    }

    internal void EnabledChanged(Component c)
    {
        // Bumped even when no state changes: IsDue depends on the enabled switch, and RunPhase
        // relies on the stamp to stop using its precomputed due components.
        ActivityChanged();
        if (c is Widget) Ui.LayoutChanged();
        RefreshActivation(c);
    }

    internal void RefreshActivation(Component c)
    {
        if (!c.IsLiving) return;
        var active = c.IsActive;
        if (active == c.HasActivation) return;
        c.SetActivation(active);
        if (active)
        {
            Safe(c, static x => x.OnActivated());
        }
        else
        {
            // IsActive is already false here, so a routine started later from OnDeactivated is
            // stopped at once by StartRoutine.
            c.StopAllRoutines();
            Safe(c, static x => x.OnDeactivated());
        }
    }

    internal void RefreshActivation(SceneObject o) => o.ForEachComponentInTree(RefreshActivation);

    internal void Remove(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Widget) Ui.LayoutChanged();
        // HasActivation is derived from State, so it must be read before the state changes below.
        var wasActive = c.HasActivation;
        // Destroyed before its creation work ran, it hears nothing at all.
        c.State = c.State == ComponentState.Waiting ? ComponentState.Dead : ComponentState.Destroyed;
        c.StopAllRoutines();
        if (wasActive) Safe(c, static x => x.OnDeactivated());
        // Dead components are queued as well, so that their owner forgets them and the lists drop
        // them.
        _removed.Add(c);
    }

    /// <summary>
    /// The deadline is fixed at the call: at time 10, a delay of 0.5 gives 10.5. A zero delay is
    /// due at the next removal check.
    /// </summary>
    internal void DestroyLater(SceneObject o, float seconds) => _destroyLater.Add((o, Clock.Time + seconds));

    /// <summary>Phase boundary: new components join the loops, and pending first frames run.</summary>
    internal void JoinPending()
    {
        if (_pendingJoin.Count > 0)
        {
            foreach (var c in _pendingJoin)
            {
                if (c.IsDestroyed) continue;
                var m = c.Callbacks;
                if ((m & CallbackMask.Frame) != 0) FrameList.Add(c);
                if ((m & CallbackMask.LateFrame) != 0) LateFrameList.Add(c);
                if ((m & CallbackMask.PhysicsStep) != 0) PhysicsList.Add(c);
                // With OnFirstFrame overridden the state stays below Started, which holds back the
                // loops and contacts until RunFirstFrames; other types start here.
                if ((m & CallbackMask.FirstFrame) != 0) _pendingFirstFrame.Add(c);
                else c.MarkStarted();
            }
            _pendingJoin.Clear();
        }
        // Runs even when nothing joined, since a component that was inactive at an earlier
        // boundary may be active now.
        RunFirstFrames();
    }

    private void RunFirstFrames()
    {
        for (var i = 0; i < _pendingFirstFrame.Count; i++)
        {
            var c = _pendingFirstFrame[i];
            if (c.IsDestroyed)
            {
                _pendingFirstFrame.RemoveAt(i--);
                continue;
            }
            if (!c.IsActive) continue;
            _pendingFirstFrame.RemoveAt(i--);
            c.MarkStarted();
            Safe(c, static x => x.OnFirstFrame());
        }
    }

    /// <summary>End of frame: delayed destroys that are due, then OnRemoved of everything destroyed this frame.</summary>
    internal void RunRemovals()
    {
        for (var i = 0; i < _destroyLater.Count; i++)
        {
            var (target, at) = _destroyLater[i];
            if (target.IsDestroyed)
            {
                _destroyLater.RemoveAt(i--);
            }
            else if (Clock.Time + 1e-6 >= at)
            {
                // The 1e-6 tolerance counts a deadline of 2.0 as reached at 1.9999995.
                _destroyLater.RemoveAt(i--);
                target.Destroy();
            }
        }
        if (_removed.Count == 0) return;
        while (_removed.Count > 0)
        {
            var batch = _removed.ToArray();
            _removed.Clear();
            foreach (var c in batch)
            {
                if (c.State == ComponentState.Destroyed) Safe(c, static x => x.OnRemoved());
                c.State = ComponentState.Dead;
                c.Owner.ForgetComponent(c);
            }
        }
        _all.RemoveAll(static c => c.IsDestroyed);
        foreach (var index in _byType.Values) index.Components.RemoveAll(static c => c.IsDestroyed);
        FrameList.RemoveDestroyed();
        LateFrameList.RemoveDestroyed();
        PhysicsList.RemoveDestroyed();
    }

    /// <summary>
    /// The callers here pass static lambdas, which capture nothing, so a guarded call allocates no
    /// closure.
    /// </summary>
    internal void Safe(Component c, Action<Component> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception e)
        {
            ReportFault(c, e);
        }
    }

    private void ReportFault(Component c, Exception e)
    {
        // One faulty component must not stop the frame; the fault is logged with its place.
        Log.Error($"Engine -- {c.GetType().Name} on '{c.Owner?.Name}' failed: {e}");
        ErrorCount++;
    }

    /// <summary>Exceptions caught in callbacks since the engine started; a soak run expects none.</summary>
    public int ErrorCount { get; internal set; }
}

internal static class CallbackCache
{
    /// <summary>
    /// Tells the trimmer to keep the methods of annotated types. It must cover both binding flags
    /// used in Overrides, public and non-public; a trimmed override would be missed and its
    /// callback left out of the mask.
    /// </summary>
    public const DynamicallyAccessedMemberTypes ReadMembers = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly Dictionary<Type, CallbackMask> Masks = [];
    private static readonly Lock Gate = new();

    public static CallbackMask For([DynamicallyAccessedMembers(ReadMembers)] Type type)
    {
        lock (Gate)
        {
            if (Masks.TryGetValue(type, out var m)) return m;
            m = CallbackMask.None;
            if (Overrides(type, nameof(Component.OnFirstFrame))) m |= CallbackMask.FirstFrame;
            if (Overrides(type, nameof(Component.OnFrame))) m |= CallbackMask.Frame;
            if (Overrides(type, nameof(Component.OnLateFrame))) m |= CallbackMask.LateFrame;
            if (Overrides(type, nameof(Component.OnPhysicsStep))) m |= CallbackMask.PhysicsStep;
            if (Overrides(type, nameof(Component.OnQuit))) m |= CallbackMask.Quit;
            // Four contact callbacks share one bit, so overriding any one sets it; those not
            // overridden run as the empty base methods.
            if (Overrides(type, nameof(Component.OnTriggerBegin)) || Overrides(type, nameof(Component.OnTriggerStay)) ||
                Overrides(type, nameof(Component.OnTriggerEnd)) || Overrides(type, nameof(Component.OnCollisionBegin)))
                m |= CallbackMask.Contacts;
            Masks[type] = m;
            return m;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(ReadMembers)] Type type, string method)
    {
        var info = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return info is not null && info.GetBaseDefinition().DeclaringType != info.DeclaringType;
    }
}
