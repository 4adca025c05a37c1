using System.Collections;
using System.Diagnostics.CodeAnalysis;
using HarvestRace.World.Physics;
using HarvestRace.World.Platform;
using HarvestRace.World.Timing;
using HarvestRace.World.Ui;

namespace HarvestRace.World.Scenes;

/// <summary>
/// Base of every behaviour on a <see cref="SceneObject"/>. This is the one place that states the lifecycle.
///
/// Callbacks and their order:
/// <list type="number">
/// <item><see cref="OnCreate"/> runs inside the call that creates the component (AddComponent, or the
///   Spawn / scene build that made its object), before that call returns. Inside a Spawn or a scene build
///   every component of the new tree is created first and their OnCreate calls follow in creation order,
///   so references between objects of the tree are already set. A Spawn made while another tree is being
///   built is a tree of its own: its OnCreate calls run before that Spawn returns. What OnCreate itself
///   creates is created at once. A component destroyed before its tree is done hears no callback at all.</item>
/// <item><see cref="OnActivated"/> follows OnCreate when the component is active (enabled, on an active
///   object inside active parents), and runs again at each change from inactive to active.
///   <see cref="OnDeactivated"/> runs at each change from active to inactive, including destroy, removal and
///   scene unload. Deactivating an object also stops the routines of its components.</item>
/// <item>A new component joins the frame's loops at the next phase boundary, so no loop sees its list change.</item>
/// <item><see cref="OnFirstFrame"/> runs once, before the component's first physics step, contact or
///   OnFrame; for a component that is inactive, when it is first active at a phase boundary.</item>
/// <item>One frame: input → pending OnFirstFrame → physics steps (each: <see cref="OnPhysicsStep"/>, then
///   the contact callbacks) → <see cref="OnFrame"/> → timed routines → tweens → <see cref="OnLateFrame"/>
///   → end-of-frame removals (<see cref="OnRemoved"/>) → draw.</item>
/// <item>The input step ends with the UI phase (<see cref="UiSystem"/>): button click handlers run there, and
///   the joysticks take the direction they keep for the whole frame.</item>
/// <item>Each phase calls components in creation order and skips inactive ones.</item>
/// <item>Contacts: <see cref="OnTriggerBegin"/>, <see cref="OnTriggerStay"/> (every step of overlap, the first
///   included) and <see cref="OnTriggerEnd"/> for pairs with a trigger; <see cref="OnCollisionBegin"/> for two
///   solids. Each goes once per step to the components of both objects (the collider that became active first
///   hears first). Pairs need a collider flagged Moving on one side. A collider that is deactivated or destroyed
///   hears nothing more; the other side of each of its trigger contacts gets OnTriggerEnd in the next step.
///   See <see cref="PhysicsWorld"/> for the order within a step.</item>
/// <item><see cref="OnQuit"/> runs on every live component when the program quits, before everything is removed.</item>
/// <item><see cref="OnRemoved"/> runs at the end of the frame in which the component or its object was
///   destroyed or removed; after it the component is dead and gets no callback.</item>
/// </list>
/// Anything may be created, destroyed, activated or deactivated in any callback.
/// </summary>
// The engine reads which callbacks a component type overrides (CallbackCache), so a native build keeps them readable.
[DynamicallyAccessedMembers(CallbackCache.ReadMembers)]
public abstract class Component
{
    private bool _enabled = true;
    private ComponentState _state;
    internal List<Routine>? Routines;
    internal CallbackMask Callbacks;

    public SceneObject Owner { get; internal set; } = null!;

    public Transform Transform => Owner.Transform;

    public Engine Engine => Owner.Engine;

    /// <summary>The engine's log.</summary>
    protected Log Log => Owner.Engine.Log;

    internal ComponentState State
    {
        get => _state;
        set
        {
            if (_state == value) return;
            _state = value;
            Owner.Engine.ActivityChanged();
        }
    }

    /// <summary>Set once the component or its object has been destroyed or removed.</summary>
    public bool IsDestroyed => State >= ComponentState.Destroyed;

    /// <summary>Created and not destroyed.</summary>
    internal bool IsLiving => State is > ComponentState.Waiting and < ComponentState.Destroyed;

    /// <summary>OnActivated was the last of OnActivated / OnDeactivated it heard.</summary>
    internal bool HasActivation => State is ComponentState.Activated or ComponentState.Running;

    /// <summary>Its OnFirstFrame is still to come, so no phase calls it yet.</summary>
    internal bool FirstFrameDue => State < ComponentState.Started;

    internal bool HearsContacts => (Callbacks & CallbackMask.Contacts) != 0;

    /// <summary>The frame's loops call it: its first frame is behind it and it is active.</summary>
    internal bool IsDue => !FirstFrameDue && IsActive;

    internal void SetActivation(bool on) => State = State switch
    {
        ComponentState.Created or ComponentState.Activated => on ? ComponentState.Activated : ComponentState.Created,
        ComponentState.Started or ComponentState.Running => on ? ComponentState.Running : ComponentState.Started,
        _ => State,
    };

    internal void MarkStarted() => State = State switch
    {
        ComponentState.Created => ComponentState.Started,
        ComponentState.Activated => ComponentState.Running,
        _ => State,
    };

    /// <summary>The component's own switch; it is active when enabled and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.Engine.EnabledChanged(this);
        }
    }

    public bool IsActive => _enabled && !IsDestroyed && Owner is not null && Owner.IsLive;

    /// <summary>True while the component is alive (not destroyed); use for references that may outlive their target.</summary>
    public static bool IsAlive(Component? c) => c is not null && !c.IsDestroyed;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnActivated() { }
    protected internal virtual void OnDeactivated() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerBegin(Contact contact) { }
    protected internal virtual void OnTriggerStay(Contact contact) { }
    protected internal virtual void OnTriggerEnd(Contact contact) { }
    protected internal virtual void OnCollisionBegin(Contact contact) { }
    protected internal virtual void OnQuit() { }
    protected internal virtual void OnRemoved() { }

    /// <summary>Runs the routine at once up to its first wait, then returns; it resumes in later frames.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var r = new Routine(this, routine);
        if (!IsActive)
        {
            r.Stop();
            return r;
        }
        (Routines ??= []).Add(r);
        Engine.Routines.Add(r);
        r.Advance(Engine.Clock);
        return r;
    }

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        foreach (var r in Routines) r.Stop();
        Routines.Clear();
    }

    public T? Get<T>() where T : class => Owner.Get<T>();

    public override string ToString() => $"{GetType().Name} on {Owner?.Name}";
}

/// <summary>Where a component is in its life, in order; the engine's callbacks follow from it.</summary>
internal enum ComponentState : byte
{
    /// <summary>Made while its tree is being built: its creation work runs when the tree is done.</summary>
    Waiting,

    /// <summary>OnCreate ran; not active; its first frame is still to come.</summary>
    Created,

    /// <summary>Active (OnActivated ran, no OnDeactivated since); its first frame is still to come.</summary>
    Activated,

    /// <summary>Its first frame is behind it (or it has no OnFirstFrame); not active.</summary>
    Started,

    /// <summary>Its first frame is behind it and it is active: every phase calls it.</summary>
    Running,

    /// <summary>Destroyed or removed; OnRemoved comes at the end of the frame.</summary>
    Destroyed,

    /// <summary>Gone: OnRemoved ran, or it was destroyed before its creation work. No callback ever again.</summary>
    Dead,
}

/// <summary>Which callbacks a component type overrides, so each phase visits only those that care.</summary>
[Flags]
internal enum CallbackMask
{
    None = 0,
    FirstFrame = 1,
    Frame = 2,
    LateFrame = 4,
    PhysicsStep = 8,
    Contacts = 16,
    Quit = 32,
}
