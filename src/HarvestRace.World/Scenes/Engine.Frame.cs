using HarvestRace.World.Physics;
using HarvestRace.World.Platform;
using HarvestRace.World.Timing;
namespace HarvestRace.World.Scenes;

public sealed partial class Engine
{
    private double _physicsAccumulator;

    /// <summary>What records or feeds each frame's time and input, if anything does.</summary>
    public IFrameTape? Tape { get; set; }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds. Input must be fed before the call.</summary>
    public void Frame(float realDelta)
    {
        if (HasQuit) return;
        IsInFrame = true;
        try
        {
            RunFrame(realDelta);
        }
        finally
        {
            IsInFrame = false;
        }
    }

    /// <summary>True while a frame runs: a quit posted to the dispatcher comes inside one, a closed window's between two.</summary>
    public bool IsInFrame { get; private set; }

    private void RunFrame(float realDelta)
    {
        if (Tape is { } tape) realDelta = tape.BeginFrame(this, realDelta);
        Clock.Advance(realDelta);

        // Input
        Dispatcher.RunPending();
        Scenes.Update();
        Ui.Update();
        JoinPending();

        RunPhysicsSteps();

        RunPhase(FrameList, Phase.Frame);
        JoinPending();

        RunRoutines();
        JoinPending();

        RunTweens();
        JoinPending();

        RunPhase(LateFrameList, Phase.LateFrame);

        RunRemovals();
        Audio.Update(Clock.RealFrameTime);
        Input.EndFrame();
        Debug.EndFrame();
    }

    /// <summary>Runs <paramref name="frames"/> headless frames of the fixed frame time.</summary>
    public void RunFrames(int frames, float frameTime = HeadlessFrameTime)
    {
        for (var i = 0; i < frames && !HasQuit; i++) Frame(frameTime);
    }

    /// <summary>Runs headless frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, float frameTime = HeadlessFrameTime) =>
        RunFrames((int)MathF.Ceiling(seconds / frameTime - 1e-4f), frameTime);

    /// <summary>Runs headless frames until the condition holds or <paramref name="maxFrames"/> pass; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000, float frameTime = HeadlessFrameTime)
    {
        for (var i = 0; i < maxFrames && !HasQuit; i++)
        {
            if (condition()) return true;
            Frame(frameTime);
        }
        return condition();
    }

    private void RunPhysicsSteps()
    {
        var step = Clock.StepTime;
        if (step <= 0) return;
        _physicsAccumulator += Clock.FrameTime;
        var steps = 0;
        while (_physicsAccumulator + 1e-9 >= step)
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                // Too far behind: drop the backlog rather than spiral.
                _physicsAccumulator = 0;
                break;
            }
            _physicsAccumulator -= step;
            steps++;
            Clock.PhysicsStepCount++;
            RunPhase(PhysicsList, Phase.PhysicsStep);
            JoinPending();
            Physics.Step();
            JoinPending();
        }
    }

    private enum Phase { Frame, LateFrame, PhysicsStep }

    /// <summary>Changes whenever a component may have started or stopped being due in the frame's loops.</summary>
    internal long ActivityStamp { get; private set; }

    /// <summary>A component was enabled, disabled, started or destroyed, or an object became live or stopped being live.</summary>
    internal void ActivityChanged() => ActivityStamp++;

    private void RunPhase(PhaseList list, Phase phase)
    {
        // Components that join during the phase are appended only at the next boundary, so the count is stable.
        // A quit from inside the phase empties the list at once, hence the second bound.
        var count = list.Count;
        var stamp = ActivityStamp;
        var next = 0;
        // Most components of a level wait switched off; while no callback changes anything, the ones due are known.
        foreach (var i in list.Due(stamp))
        {
            if (ActivityStamp != stamp) break;
            Call(list[i], phase);
            next = i + 1;
        }
        if (ActivityStamp == stamp) return;
        // Something changed in a callback: the rest is checked one by one, as it comes.
        for (var i = next; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDue) Call(c, phase);
        }
    }

    private void Call(Component c, Phase phase)
    {
        // Called directly rather than through Safe: this is every component of every frame.
        try
        {
            switch (phase)
            {
                case Phase.Frame: c.OnFrame(); break;
                case Phase.LateFrame: c.OnLateFrame(); break;
                default: c.OnPhysicsStep(); break;
            }
        }
        catch (Exception e)
        {
            ReportFault(c, e);
        }
    }

    private void RunRoutines()
    {
        var count = Routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = Routines[i];
            if (r.IsRunning && r.Owner.IsActive) r.Tick(Clock);
        }
        Routines.RemoveAll(static r => !r.IsRunning);
    }

    private void RunTweens()
    {
        var count = Tweens.Count;
        var dt = Clock.FrameTime;
        for (var i = 0; i < count; i++)
        {
            var t = Tweens[i];
            try
            {
                t.Update(dt);
            }
            catch (Exception e)
            {
                t.Kill();
                Log.Error($"Tween -- on '{t.Target.Name}' failed: {e}");
                ErrorCount++;
            }
        }
        Tweens.RemoveAll(static t => !t.IsAlive);
    }

    /// <summary>Delivers a contact event to the components of the contact's own object.</summary>
    internal void DispatchContact(ContactKind kind, Contact contact)
    {
        var obj = contact.Self.Owner;
        if (obj.IsDestroyed || !obj.HearsContacts) return;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.HearsContacts || !c.IsDue) continue;
            // Called directly rather than through Safe: a lambda holding the contact would be allocated per event.
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerBegin: c.OnTriggerBegin(contact); break;
                    case ContactKind.TriggerStay: c.OnTriggerStay(contact); break;
                    case ContactKind.TriggerEnd: c.OnTriggerEnd(contact); break;
                    default: c.OnCollisionBegin(contact); break;
                }
            }
            catch (Exception e)
            {
                ReportFault(c, e);
            }
        }
    }
}
