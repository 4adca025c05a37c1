/*
 * Checks the two jobs of CinematicCameraController: playing a level's begin clip and then handing
 * over through a callback, and showing the finished level from a vantage point while gliding to
 * the height of a focus object. Build sets up an engine with the controller, its animator and its
 * view, the last two switched off. A test starts a cinematic, runs engine time and looks at the
 * enabled flags, the view's position and the animator's clipNo. That number is the level index
 * while a begin clip plays and -1 once the controller is idle again.
 */
using System.Numerics;
using HarvestRace.Game.Camera;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour;

public sealed class CinematicCameraTests
{
    /// <summary>
    /// Looked up once by name; the tests read the animator's current clip number through it.
    /// </summary>
    private static readonly int ClipNo = AnimationController.ParameterId("clipNo");

    private sealed class Rig
    {
        public required Engine Engine;
        public required CinematicCameraController Cine;
        public required AnimationController Animator;
        public required CameraView View;
        public required SceneObject Focus;
        public required SceneObject Vantage;
    }

    /// <summary>
    /// The vantage stands at height 11 and the focus at height 1, 20 units ahead, so the level
    /// complete view has a height gap of 10 to close.
    /// </summary>
    private static Rig Build(float smoothSpeed = 1f, float clipLength = 2f)
    {
        var engine = ScratchEngine.Create();
        var root = new SceneObject(engine, "cinematic");
        var animator = root.AddComponent<AnimationController>();
        var camObject = new SceneObject(engine, "cineCamera", root);
        var view = camObject.AddComponent<CameraView>(v => v.Priority = 10);
        var focus = new SceneObject(engine, "cow");
        focus.Transform.Position = new Vector3(0, 1, 20);
        var vantage = new SceneObject(engine, "vantage");
        vantage.Transform.Position = new Vector3(0, 11, 0);
        var cine = root.AddComponent<CinematicCameraController>(c =>
        {
            c.cineCamera = view;
            c.animator = animator;
            c.smoothSpeed = smoothSpeed;
            // Only index 0 has a vantage, although begin clips exist for levels 0 and 1. The test
            // of an index without a vantage relies on this.
            c.cineEndDatas = [new CinematicCameraController.CineEndData(focus, vantage)];
        });
        // Each clip sinks from height 30 to 8, with X equal to its level, so the view's X tells
        // which clip is playing.
        for (var level = 0; level < 2; level++)
        {
            var clip = BeginCinematicClips.Create($"begin{level}", camObject,
            [
                (0f, new Vector3(level, 30, -30), Quaternion.Identity),
                (clipLength, new Vector3(level, 8, -12), MathX.Heading(10)),
            ]);
            cine.AddBeginClip(level, clip);
        }
        // Both are switched off here so that a test can see the controller itself switch them on.
        animator.Enabled = false;
        view.Enabled = false;
        return new Rig { Engine = engine, Cine = cine, Animator = animator, View = view, Focus = focus, Vantage = vantage };
    }

    [Fact]
    public void The_begin_cinematic_plays_the_level_clip_then_runs_its_callback_once_and_goes_idle()
    {
        var rig = Build();
        using var log = rig.Engine.Log.Capture();
        var calls = 0;
        var viewOnDuringCallback = false;
        // The flag is read inside the callback, because the view must still be on at that moment
        // and goes off only afterwards.
        rig.Cine.LevelBegningCinemation(0, () => { calls++; viewOnDuringCallback = rig.View.Enabled; });

        Assert.Contains("LevelBegningCinemation -- 0", log.Texts);
        Assert.Equal(0, rig.Animator.GetInt(ClipNo));
        Assert.True(rig.View.Enabled);
        Assert.True(rig.Animator.Enabled);

        rig.Engine.RunSeconds(1f);
        Assert.Equal(0, calls);
        var midway = rig.View.Transform.LocalPosition;
        // Halfway through a 2 s clip the height must lie between 30 and 8. The wide range doesn't
        // depend on how the clip eases between its keys.
        Assert.InRange(midway.Y, 8.5f, 29.5f);

        // Brings the time to 2.2 s, just past the clip's end.
        rig.Engine.RunSeconds(1.2f);
        Assert.Equal(1, calls);
        Assert.True(viewOnDuringCallback);
        Assert.Equal(new Vector3(0, 8, -12), rig.View.Transform.LocalPosition);
        Assert.False(rig.View.Enabled);
        Assert.False(rig.Animator.Enabled);
        Assert.Equal(-1, rig.Animator.GetInt(ClipNo));
        // This is static, so a callback left behind here would be visible beyond this controller.
        Assert.False(CinematicCameraController.HasPendingCallback);

        // Longer than another whole clip, so a looping clip or a repeated callback would be
        // counted.
        rig.Engine.RunSeconds(3f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_second_begin_cinematic_drops_the_first_callback_and_restarts_the_clip()
    {
        var rig = Build();
        var first = 0;
        var second = 0;
        rig.Cine.LevelBegningCinemation(0, () => first++);
        rig.Engine.RunSeconds(1.5f);
        rig.Cine.LevelBegningCinemation(1, () => second++);
        Assert.Equal(1, rig.Animator.GetInt(ClipNo));

        // Now 3 s after the first start, when the first callback would have run if it were still
        // kept, but only 1.5 s into the second clip. The next second takes that one past its 2 s
        // end.
        rig.Engine.RunSeconds(1.5f);
        Assert.Equal(0, first);
        Assert.Equal(0, second);
        rig.Engine.RunSeconds(1f);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
        // X = 1 belongs to the clip of level 1, so the second clip really replaced the first.
        Assert.Equal(1f, rig.View.Transform.LocalPosition.X);
    }

    [Fact]
    public void The_level_complete_view_jumps_to_the_vantage_looks_at_the_focus_and_glides_to_its_height()
    {
        var rig = Build(smoothSpeed: 1f);
        using var log = rig.Engine.Log.Capture();
        rig.Cine.StartLevelCompleteCinemation(0);
        Assert.Contains("StartLevelCompleteCinemation -- 0", log.Texts);
        Assert.True(rig.View.Enabled);
        Assert.Equal(new Vector3(0, 11, 0), rig.View.Transform.Position);
        Assert.False(rig.Animator.Enabled); // left as it was

        rig.Engine.RunFrames(1);
        // One frame closes 1/60 of the height gap of 10; the horizontal place is kept.
        var p = rig.View.Transform.Position;
        // A speed of 1 over 1/60 s closes 10 / 60 ≈ 0.167 of the gap, which leaves the height at
        // about 10.833.
        Assert.Equal(11f - 10f / 60f, p.Y, 4);
        Assert.Equal(0f, p.X);
        Assert.Equal(0f, p.Z);
        var toFocus = Vector3.Normalize(rig.Focus.Transform.Position - new Vector3(0, 11, 0));
        // The limit allows about 0.8° of error. The small glide changes the direction by only
        // about 0.4°, so it doesn't matter whether the view was aimed before or after it.
        Assert.True(Vector3.Dot(rig.View.Transform.Forward, toFocus) > 0.9999f);

        // A frame long enough that smoothSpeed × frame time ≥ 1 lands on the focus height.
        rig.Engine.Frame(1.5f);
        Assert.Equal(1f, rig.View.Transform.Position.Y);

        rig.Cine.StopLevelCompleteCinemation(null);
        Assert.Contains("StartLevelCompleteCinemation", log.Texts);
        Assert.Null(rig.Cine.FocusTarget);
        Assert.Equal(-1, rig.Animator.GetInt(ClipNo));
        var held = rig.View.Transform.Position;
        // The focus is moved after the stop, so a view that still followed it would leave its
        // place. Stopping drops the focus but leaves the view on.
        rig.Focus.Transform.Position = new Vector3(5, 7, 20);
        rig.Engine.RunFrames(10);
        Assert.True(rig.View.Enabled);
        Assert.Equal(held, rig.View.Transform.Position);
    }

    [Fact]
    public void A_focus_at_the_camera_height_only_turns_the_camera()
    {
        var rig = Build(smoothSpeed: 5f);
        // Same height as the vantage, so there is no gap to glide over, and the view has to turn
        // to look along +X.
        rig.Focus.Transform.Position = new Vector3(20, 11, 0);
        rig.Cine.StartLevelCompleteCinemation(0);
        rig.Engine.RunFrames(20);
        Assert.Equal(new Vector3(0, 11, 0), rig.View.Transform.Position);
        Assert.True(Vector3.Dot(rig.View.Transform.Forward, Vector3.UnitX) > 0.9999f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_level_index_without_vantage_keeps_the_current_view_with_a_warning(int index)
    {
        var rig = Build();
        // A place unlike the vantage's (0, 11, 0), so a jump there would be noticed. Index 1 lies
        // just past the single entry and -1 before it.
        rig.View.Transform.Position = new Vector3(4, 4, 4);
        using var log = rig.Engine.Log.Capture();
        rig.Cine.StartLevelCompleteCinemation(index);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("StartLevelCompleteCinemation"));
        Assert.False(rig.View.Enabled);
        Assert.Null(rig.Cine.FocusTarget);
        rig.Engine.RunFrames(5);
        Assert.Equal(new Vector3(4, 4, 4), rig.View.Transform.Position);
    }

    [Fact]
    public void A_vantage_without_a_focus_object_still_shows_its_view_held_still()
    {
        var rig = Build();
        // The missing focus is allowed: the view jumps to the vantage without a warning and, with
        // no height to glide to, stays there.
        rig.Cine.cineEndDatas = [new CinematicCameraController.CineEndData(null, rig.Vantage)];
        using var log = rig.Engine.Log.Capture();
        rig.Cine.StartLevelCompleteCinemation(0);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.True(rig.View.Enabled);
        Assert.Null(rig.Cine.FocusTarget);
        rig.Engine.RunFrames(5);
        Assert.Equal(rig.Vantage.Transform.Position, rig.View.Transform.Position);
    }

    [Fact]
    public void The_clip_end_without_a_pending_callback_only_resets()
    {
        var rig = Build(clipLength: 0.5f);
        // With a null callback the end of the clip has nothing to run, yet the view must still go
        // off and clipNo return to -1.
        rig.Cine.LevelBegningCinemation(1, null);
        rig.Engine.RunSeconds(1f);
        Assert.False(rig.View.Enabled);
        Assert.Equal(-1, rig.Animator.GetInt(ClipNo));
    }

    [Fact]
    public void A_level_without_a_begin_clip_hands_over_at_once_with_a_warning()
    {
        var rig = Build();
        using var log = rig.Engine.Log.Capture();
        var calls = 0;
        rig.Cine.LevelBegningCinemation(7, () => calls++);
        // Checked before any frame has run: the callback comes within the call itself, so a level
        // without a clip does not wait for an end that never comes.
        Assert.Equal(1, calls);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text == "CinematicCameraController -- LevelBegningCinemation -- no begin clip for level index 7");
        Assert.False(rig.View.Enabled);
        Assert.Equal(-1, rig.Animator.GetInt(ClipNo));
        rig.Engine.RunSeconds(3f);
        Assert.Equal(1, calls);
    }
}
