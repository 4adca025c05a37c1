/*
 * Pins the order and timing of the callbacks the engine sends to components: on creation, within a
 * frame, on switching off and on, on destruction, and while a tree is being built by a template.
 * Small components write what they hear into a list, the tests drive the engine frame by frame,
 * and the list is compared with the expected order. Recorder's list is static and so outlives a
 * test, which is why the tests that use it clear it first. Meddler changes the scene from inside a
 * frame, to show the effect on components later in the same phase.
 */
using HarvestRace.World.Scenes;

namespace HarvestRace.World.Tests.Behaviour;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static so that components on different objects write into one ordered list. xUnit runs
        /// the tests of one class one after another, so their entries do not mix.
        /// </summary>
        public static readonly List<string> Calls = [];
        /// <summary>
        /// Set through the AddComponent callback, which has to run before OnCreate; otherwise the
        /// first entry would carry no label.
        /// </summary>
        public string Label = "";
        protected internal override void OnCreate() => Calls.Add($"{Label}.create");
        protected internal override void OnActivated() => Calls.Add($"{Label}.activated");
        protected internal override void OnDeactivated() => Calls.Add($"{Label}.deactivated");
        protected internal override void OnFirstFrame() => Calls.Add($"{Label}.first");
        protected internal override void OnPhysicsStep() => Calls.Add($"{Label}.step");
        protected internal override void OnFrame() => Calls.Add($"{Label}.frame");
        protected internal override void OnLateFrame() => Calls.Add($"{Label}.late");
        protected internal override void OnRemoved() => Calls.Add($"{Label}.removed");
    }

    private sealed class Spawner : Component
    {
        public int Frames;
        protected internal override void OnFrame()
        {
            // The post-increment lets only the first frame spawn; without it each frame would add
            // another recorder.
            if (Frames++ == 0) new SceneObject(Engine, "late").AddComponent<Recorder>(r => r.Label = "b");
        }
    }

    [Fact]
    public void Callbacks_run_in_the_documented_order_within_a_frame()
    {
        Recorder.Calls.Clear();
        var engine = ScratchEngine.Create();
        new SceneObject(engine, "a").AddComponent<Recorder>(r => r.Label = "a");
        // Outside a Spawn, creation and activation happen within AddComponent, before any frame
        // has run.
        Assert.Equal(["a.create", "a.activated"], Recorder.Calls);

        Recorder.Calls.Clear();
        engine.Frame(0.02f); // exactly one physics step
        // The first-frame callback comes ahead of the physics step, not just ahead of OnFrame.
        Assert.Equal(["a.first", "a.step", "a.frame", "a.late"], Recorder.Calls);
    }

    [Fact]
    public void An_object_made_during_a_frame_joins_at_the_next_phase_boundary()
    {
        Recorder.Calls.Clear();
        var engine = ScratchEngine.Create();
        new SceneObject(engine, "spawner").AddComponent<Spawner>();
        // No b.step is expected, because this frame's physics step has already run by the time
        // OnFrame creates the object.
        engine.Frame(0.02f);
        // Created inside OnFrame: its own OnFrame waits for the next frame, its late phase joins this one.
        Assert.Equal(["b.create", "b.activated", "b.first", "b.late"], Recorder.Calls);
    }

    [Fact]
    public void Destroy_detaches_at_once_and_removes_at_the_end_of_the_frame()
    {
        Recorder.Calls.Clear();
        var engine = ScratchEngine.Create();
        var parent = new SceneObject(engine, "parent");
        var child = new SceneObject(engine, "child", parent);
        child.AddComponent<Recorder>(r => r.Label = "c");
        engine.Frame(0.02f);
        Recorder.Calls.Clear();

        child.Destroy();
        // The parent loses the child before another frame runs, and the child's component is
        // deactivated then too; only OnRemoved waits for the coming frame.
        Assert.Empty(parent.Transform.Children);
        Assert.Equal(["c.deactivated"], Recorder.Calls);
        engine.Frame(0.02f);
        Assert.Equal(["c.deactivated", "c.removed"], Recorder.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_children_and_skips_their_callbacks()
    {
        Recorder.Calls.Clear();
        var engine = ScratchEngine.Create();
        var parent = new SceneObject(engine, "parent");
        new SceneObject(engine, "child", parent).AddComponent<Recorder>(r => r.Label = "c");
        engine.Frame(0.02f);
        Recorder.Calls.Clear();

        parent.SwitchOff();
        engine.Frame(0.02f);
        // One entry after a whole frame: the child heard that it was deactivated, then no step,
        // frame or late callback.
        Assert.Equal(["c.deactivated"], Recorder.Calls);
        parent.SwitchOn();
        // Switching on again sends only the activation; OnCreate is not repeated.
        Assert.Equal(["c.deactivated", "c.activated"], Recorder.Calls);
    }

    [Fact]
    public void Delayed_destroy_counts_scaled_time()
    {
        var engine = ScratchEngine.Create();
        var obj = new SceneObject(engine, "doomed");
        obj.Destroy(1f);
        // At scale 0 the two seconds take nothing off the one-second delay. At scale 1 the further
        // 1.1 seconds outlast it.
        engine.Clock.TimeScale = 0f;
        engine.RunSeconds(2f);
        Assert.False(obj.IsDestroyed);
        engine.Clock.TimeScale = 1f;
        engine.RunSeconds(1.1f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void A_stopped_clock_gives_no_smoothed_time_and_resumes_at_the_pace_it_stopped_at()
    {
        var engine = ScratchEngine.Create();
        // These two calls fill a window of eight frames, three of 0.02 s and five of 0.01 s, with
        // a mean of 0.11 / 8 = 0.01375 s.
        engine.RunFrames(3, 0.02f);
        engine.RunFrames(5, 0.01f);
        var before = engine.Clock.SmoothedFrameTime;
        engine.Clock.TimeScale = 0f;
        // The stopped frames must stay out of the window. Twenty of them would push out all eight
        // earlier values, and the pace from before the stop would be lost.
        engine.RunFrames(20, 0.05f);
        Assert.Equal(0f, engine.Clock.SmoothedFrameTime);
        Assert.Equal(0f, engine.Clock.FrameTime);
        engine.Clock.TimeScale = 1f;
        engine.RunFrames(1, 0.01f);
        // The mean of the eight frames before the stop, with the oldest replaced by this one.
        Assert.Equal(before - (0.02f - 0.01f) / 8f, engine.Clock.SmoothedFrameTime, 6);
    }

    [Fact]
    public void Templates_spawn_fresh_trees_as_children_keeping_local_placement()
    {
        var engine = ScratchEngine.Create();
        engine.Templates.Register("Crate", e =>
        {
            var root = new SceneObject(e, "Crate");
            root.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
            new SceneObject(e, "Lid", root);
            return root;
        });
        var parent = new SceneObject(engine, "parent");
        parent.Transform.LocalPosition = new System.Numerics.Vector3(0, 5, 0);
        // The template is a function that builds a tree, so each Spawn runs it again and the two
        // results share no objects.
        var a = engine.Spawn(engine.Templates.Find("Crate")!, parent);
        var b = engine.Spawn(engine.Templates.Find("Crate")!, parent);
        Assert.NotSame(a, b);
        // The root keeps its local (1, 0, 0) under a parent at (0, 5, 0), which gives the world
        // position (1, 5, 0).
        Assert.Equal(new System.Numerics.Vector3(1, 5, 0), a.Transform.Position);
        Assert.Single(a.Transform.Children);
        Assert.Equal(2, parent.Transform.Children.Count);
    }

    [Fact]
    public void A_spawned_tree_is_created_whole_before_Spawn_returns_and_a_tree_spawned_while_building_finishes_first()
    {
        Recorder.Calls.Clear();
        var engine = ScratchEngine.Create();
        Template inner = e =>
        {
            var o = new SceneObject(e, "inner");
            o.AddComponent<Recorder>(r => r.Label = "i");
            return o;
        };
        engine.Spawn(e =>
        {
            var root = new SceneObject(e, "outer");
            root.AddComponent<Recorder>(r => r.Label = "o1");
            // This marker comes before o1.create in the result, showing that AddComponent holds
            // its callbacks back while a tree is being built.
            Recorder.Calls.Add("o1 added");
            e.Spawn(inner, root);
            Recorder.Calls.Add("inner spawned");
            new SceneObject(e, "child", root).AddComponent<Recorder>(r => r.Label = "o2");
            return root;
        });
        // The inner tree gets its callbacks before its own Spawn returns, ahead of the outer root
        // that was added earlier. The outer components follow once their builder is done, each
        // with create and activated together, in the order they were added.
        Assert.Equal(["o1 added", "i.create", "i.activated", "inner spawned", "o1.create", "o1.activated", "o2.create", "o2.activated"], Recorder.Calls);
    }

    [Fact]
    public void A_component_destroyed_while_its_tree_is_built_hears_nothing()
    {
        Recorder.Calls.Clear();
        var engine = ScratchEngine.Create();
        var kept = engine.Spawn(e =>
        {
            var root = new SceneObject(e, "root");
            var doomed = new SceneObject(e, "doomed", root);
            doomed.AddComponent<Recorder>(r => r.Label = "d");
            // Destroyed before the held-back callbacks are sent, so the component must not hear
            // even OnCreate or OnRemoved.
            doomed.Destroy();
            root.AddComponent<Recorder>(r => r.Label = "k");
            return root;
        });
        engine.RunFrames(2);
        Assert.Empty(kept.Transform.Children);
        // Only the first three entries are compared; what follows depends on the steps and frames
        // that run afterwards.
        Assert.Equal(["k.create", "k.activated", "k.first"], Recorder.Calls.Take(3));
        Assert.DoesNotContain(Recorder.Calls, c => c.StartsWith("d.", StringComparison.Ordinal));
    }

    /// <summary>Watches a later object: its frames, and whether its object was live when it heard OnDeactivated.</summary>
    private sealed class Watched : Component
    {
        public readonly List<string> Heard = [];
        protected internal override void OnFrame() => Heard.Add("frame");
        protected internal override void OnActivated() => Heard.Add("activated");
        /// <summary>
        /// Tells apart the two ways to be deactivated: the owner is still live when only the
        /// component was disabled, and no longer live when the object went off.
        /// </summary>
        protected internal override void OnDeactivated() => Heard.Add(Owner.IsLive ? "deactivated while live" : "deactivated");
    }

    private sealed class Meddler : Component
    {
        /// <summary>
        /// Runs on each frame while set; null makes the component idle, which lets a test run
        /// frames before the change.
        /// </summary>
        public Action? Act;
        public int Frames;

        protected internal override void OnFrame()
        {
            Frames++;
            Act?.Invoke();
        }
    }

    /// <summary>
    /// The first three changes take the object itself out of play through its ancestors. Disable
    /// touches only the component, so its object stays live.
    /// </summary>
    public enum MidPhaseChange { SwitchOffGrandparent, DestroyGrandparent, MoveUnderAnOffObject, Disable }

    [Theory]
    [InlineData(MidPhaseChange.SwitchOffGrandparent, false)]
    [InlineData(MidPhaseChange.DestroyGrandparent, false)]
    [InlineData(MidPhaseChange.MoveUnderAnOffObject, false)]
    [InlineData(MidPhaseChange.Disable, true)]
    public void A_change_to_a_later_component_in_the_same_phase_stops_its_callbacks_at_once(MidPhaseChange change, bool objectStaysLive)
    {
        var engine = ScratchEngine.Create();
        // Made before the watched component, so its OnFrame runs first and the change lands before
        // the watched one has had its turn.
        var meddler = new SceneObject(engine, "meddler").AddComponent<Meddler>();
        var off = new SceneObject(engine, "off");
        off.SwitchOff();
        var grandparent = new SceneObject(engine, "grandparent");
        var parent = new SceneObject(engine, "parent", grandparent);
        var watched = new SceneObject(engine, "watched", parent).AddComponent<Watched>();
        engine.RunFrames(1);
        Assert.Equal(["activated", "frame"], watched.Heard);

        meddler.Act = change switch
        {
            MidPhaseChange.SwitchOffGrandparent => grandparent.SwitchOff,
            MidPhaseChange.DestroyGrandparent => grandparent.Destroy,
            MidPhaseChange.MoveUnderAnOffObject => () => parent.Transform.AttachTo(off.Transform),
            _ => () => watched.Enabled = false,
        };
        engine.RunFrames(1);
        // There is no second frame entry although the phase had already begun, so whether a
        // component is active must be judged at its turn and not once at the start of the phase.
        Assert.Equal(["activated", "frame", objectStaysLive ? "deactivated while live" : "deactivated"], watched.Heard);
        Assert.False(watched.IsActive);
        Assert.Equal(objectStaysLive, watched.Owner.IsLive);
    }

    [Fact]
    public void A_component_switched_on_earlier_in_the_same_phase_hears_that_phase_and_the_rest_hear_it_once()
    {
        var engine = ScratchEngine.Create();
        var meddler = new SceneObject(engine, "meddler").AddComponent<Meddler>();
        var parent = new SceneObject(engine, "parent");
        var watched = new SceneObject(engine, "watched", parent).AddComponent<Watched>();
        var tail = new SceneObject(engine, "tail").AddComponent<Watched>();
        engine.RunFrames(1);
        parent.SwitchOff();
        engine.RunFrames(2);

        meddler.Act = () =>
        {
            parent.SwitchOn();
            // Clears itself so that the switch-on happens in one frame only.
            meddler.Act = null;
        };
        engine.RunFrames(2);
        // Frame 1 gives the first frame entry, frames 2 and 3 pass while it is off, frame 4
        // activates it and still calls OnFrame, and frame 5 gives the last entry.
        Assert.Equal(["activated", "frame", "deactivated", "activated", "frame", "frame"], watched.Heard);
        // One entry for each of the five frames: the component that joins ahead of it in mid-phase
        // must not make the engine call the tail twice or skip it.
        Assert.Equal(["activated", "frame", "frame", "frame", "frame", "frame"], tail.Heard);
        // 1 + 2 + 2 frames; a second call in the frame that changed the scene would give six.
        Assert.Equal(5, meddler.Frames);
    }
}
