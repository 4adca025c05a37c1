/*
 * Carries components from registration through creation, activation and first frame to removal.
 * Register records a component and either runs Create at once or, while a creation batch is open,
 * leaves it in _batch until the outermost scope closes. JoinPending then sorts it into the phase
 * lists by its CallbackCache mask and runs first frames; Remove marks it destroyed, and
 * RunRemovals later calls OnRemoved and prunes the lists. Callbacks go through Safe, which turns
 * an exception into a logged fault and a higher ErrorCount.
 */
namespace HarvestRace.World;

public sealed partial class Engine
{
    private readonly List<Component> _all = [];
    private readonly List<Component> _pendingJoin = [];
    private readonly List<Component> _pendingFirstFrame = [];
    private readonly List<Component> _removed = [];
    private readonly List<Component> _batch = [];
    private readonly List<(SceneObject Target, double At)> _destroyLater = [];
    /// <summary>
    /// Counts open batches, so nested ones behave as one: with two open, closing the inner leaves 1
    /// and nothing runs; closing the outer reaches 0 and runs the waiting work.
    /// </summary>
    private int _batchDepth;

    internal readonly List<Component> FrameList = [];
    internal readonly List<Component> LateFrameList = [];
    internal readonly List<Component> PhysicsList = [];
    internal readonly List<Routine> Routines = [];
    internal readonly List<Tween> Tweens = [];

    /// <summary>While open, creation work of new components waits and then runs in creation order when it closes.</summary>
    public IDisposable BeginCreationBatch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(Engine engine) : IDisposable
    {
        /// <summary>
        /// Lets a second Dispose do nothing; otherwise the depth would drop twice for one
        /// BeginCreationBatch and an enclosing batch would close early.
        /// </summary>
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            engine.EndCreationBatch();
        }
    }

    /// <summary>
    /// Until the scope closes, new components run their creation work at once even inside an open batch; the
    /// batch's own waiting components keep waiting. For work that callers expect done when a call returns.
    /// </summary>
    public IDisposable CreateAtOnce()
    {
        // The depth and a copy of the waiting list must be taken before both are reset. With depth
        // 2 and A, B waiting, a component C registered inside the scope sees depth 0 and is
        // created immediately; disposal puts back 2 and A, B.
        var scope = new SuspendScope(this, _batchDepth, [.. _batch]);
        _batchDepth = 0;
        _batch.Clear();
        return scope;
    }

    private sealed class SuspendScope(Engine engine, int depth, Component[] waiting) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            engine._batchDepth = depth;
            engine._batch.InsertRange(0, waiting);
        }
    }

    private void EndCreationBatch()
    {
        if (--_batchDepth > 0) return;
        // Creation work may create more objects; they are created at once (the batch is closed).
        var batch = _batch.ToArray();
        // Cleared before the loop, and the loop walks a copy, because creation work may open a
        // batch of its own and fill this list again.
        _batch.Clear();
        foreach (var c in batch) Create(c);
    }

    internal void Register(Component c)
    {
        c.Callbacks = CallbackCache.For(c.GetType());
        _all.Add(c);
        _pendingJoin.Add(c);
        if (_batchDepth > 0) _batch.Add(c);
        else Create(c);
    }

    private void Create(Component c)
    {
        if (c.IsDestroyed) return;
        // Set before OnCreate, because RefreshActivation ignores components that are not created:
        // an activation change made inside OnCreate is then handled there, and the WasActive test
        // below stops a second OnActivated.
        c.Created = true;
        Safe(c, static x => x.OnCreate());
        if (!c.IsDestroyed && c.IsActive && !c.WasActive)
        {
            c.WasActive = true;
            Safe(c, static x => x.OnActivated());
        }
    }

    internal void RefreshActivation(Component c)
    {
        if (!c.Created || c.IsDestroyed) return;
        var active = c.IsActive;
        if (active == c.WasActive) return;
        // Stored before the callback, so a nested refresh from inside it compares against the new
        // value and does not repeat the call.
        c.WasActive = active;
        if (active)
        {
            Safe(c, static x => x.OnActivated());
        }
        else
        {
            c.StopAllRoutines();
            Safe(c, static x => x.OnDeactivated());
        }
    }

    internal void RefreshActivation(SceneObject o) => o.ForEachComponentInTree(RefreshActivation);

    internal void Remove(Component c)
    {
        if (c.IsDestroyed) return;
        // Read before the flags change; the flags change before OnDeactivated, so a repeated
        // Remove from that callback returns at the top.
        var wasActive = c.WasActive;
        c.IsDestroyed = true;
        c.WasActive = false;
        c.StopAllRoutines();
        if (c.Created && wasActive) Safe(c, static x => x.OnDeactivated());
        // Components whose creation work did not run are queued too: RunRemovals skips their
        // OnRemoved but still has the owner forget them.
        _removed.Add(c);
    }

    internal void DestroyLater(SceneObject o, float seconds) => _destroyLater.Add((o, Clock.Time + seconds));

    /// <summary>Phase boundary: new components join the loops, and pending first frames run.</summary>
    internal void JoinPending()
    {
        if (_pendingJoin.Count > 0)
        {
            foreach (var c in _pendingJoin)
            {
                if (c.IsDestroyed) continue;
                c.Joined = true;
                var m = c.Callbacks;
                if ((m & CallbackMask.Frame) != 0) FrameList.Add(c);
                if ((m & CallbackMask.LateFrame) != 0) LateFrameList.Add(c);
                if ((m & CallbackMask.PhysicsStep) != 0) PhysicsList.Add(c);
                if ((m & CallbackMask.FirstFrame) != 0) _pendingFirstFrame.Add(c);
                else c.FirstFramePending = false;
            }
            _pendingJoin.Clear();
        }
        RunFirstFrames();
    }

    private void RunFirstFrames()
    {
        for (var i = 0; i < _pendingFirstFrame.Count; i++)
        {
            var c = _pendingFirstFrame[i];
            if (c.IsDestroyed)
            {
                // Stepping i back makes the loop visit the entry that slid into this slot: after
                // removing index 0 of A, B, i becomes -1 and then 0, which is B.
                _pendingFirstFrame.RemoveAt(i--);
                continue;
            }
            if (!c.IsActive) continue;
            _pendingFirstFrame.RemoveAt(i--);
            c.FirstFramePending = false;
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
                _destroyLater.RemoveAt(i--);
                target.Destroy();
            }
        }
        if (_removed.Count == 0) return;
        // OnRemoved may destroy more components, which land in _removed; repeating until it is
        // empty finishes them in the same pass.
        while (_removed.Count > 0)
        {
            var batch = _removed.ToArray();
            _removed.Clear();
            foreach (var c in batch)
            {
                if (c.Created) Safe(c, static x => x.OnRemoved());
                c.Owner.ForgetComponent(c);
            }
        }
        _all.RemoveAll(static c => c.IsDestroyed);
        FrameList.RemoveAll(static c => c.IsDestroyed);
        LateFrameList.RemoveAll(static c => c.IsDestroyed);
        PhysicsList.RemoveAll(static c => c.IsDestroyed);
    }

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
    private static readonly Dictionary<Type, CallbackMask> Masks = [];
    private static readonly Lock Gate = new();

    public static CallbackMask For(Type type)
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
            if (Overrides(type, nameof(Component.OnTriggerBegin)) || Overrides(type, nameof(Component.OnTriggerStay)) ||
                Overrides(type, nameof(Component.OnTriggerEnd)) || Overrides(type, nameof(Component.OnCollisionBegin)))
                m |= CallbackMask.Contacts;
            Masks[type] = m;
            return m;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        // An override's base definition lives in the class that first declared the method, so the
        // two declaring types differ; this also holds when the override is inherited from a class
        // in between. Without an override both are the same type and the bit stays clear.
        return info is not null && info.GetBaseDefinition().DeclaringType != info.DeclaringType;
    }
}
