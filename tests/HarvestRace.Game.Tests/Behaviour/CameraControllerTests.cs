/*
 * Checks how CameraController moves and turns a camera rig after its target, frame by frame on a
 * scratch engine. Rig builds the engine, the target and the controller; a test then calls Init,
 * moves the target, runs frames and reads the rig's transform. In one frame the rig covers
 * smoothSpeed × frame time of the gap, at most the whole of it, so a test picks a speed that lands
 * at once or leaves a known rest. RunFrames steps by 1/60 s, while Frame is given its length in
 * seconds.
 */
using System.Numerics;
using HarvestRace.Game.Camera;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using Axis = HarvestRace.Game.Camera.CameraController.CameraTargetAxis;

namespace HarvestRace.Game.Tests.Behaviour;

public sealed class CameraControllerTests
{
    /// <summary>
    /// Places the rig 5 above and 10 behind the target. Expected positions below are the target's
    /// position plus this.
    /// </summary>
    private static readonly Vector3 Offset = new(0, 5, -10);

    /// <summary>
    /// Returns the camera before Init, so it does not follow yet and a test can still place the
    /// target or the rig first. The target stands at the origin.
    /// </summary>
    private static (Engine Engine, CameraController Camera, SceneObject Target) Rig(Axis axis, float smoothSpeed = 0.125f, bool edit = false)
    {
        var engine = ScratchEngine.Create();
        var target = new SceneObject(engine, "camTarget");
        var camera = new SceneObject(engine, "cameraRig").AddComponent<CameraController>(c =>
        {
            c.targetAxis = axis;
            c.offsetValue = Offset;
            c.smoothSpeed = smoothSpeed;
            c.enableEditRuntime = edit;
        });
        return (engine, camera, target);
    }

    /// <summary>
    /// The angle in degrees between two rotations, from 2·acos|a·b|. Abs is needed because q and -q
    /// are the same rotation, and Clamp because rounding can push the product just above 1, where
    /// Acos gives NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * MathX.RadToDeg;

    /// <summary>
    /// Init puts the rig at (0, 5, -10), and the moved target asks for (3, 4, 5) + (0, 5, -10) =
    /// (3, 9, -5). A followed axis takes the new number and a held one keeps the old, so Axis_Y
    /// gives (0, 9, -10). The values 6 and -1 name no mode and follow all three axes.
    /// </summary>
    [Theory]
    [InlineData(Axis.Axis_X, 3, 5, -10)]
    [InlineData(Axis.Axis_Y, 0, 9, -10)]
    [InlineData(Axis.Axis_Z, 0, 5, -5)]
    [InlineData(Axis.Axis_XY, 3, 9, -10)]
    [InlineData(Axis.Axis_ZY, 0, 9, -5)]
    [InlineData(Axis.Axis_XZ, 3, 5, -5)]
    [InlineData((Axis)6, 3, 9, -5)]
    [InlineData((Axis)(-1), 3, 9, -5)]
    public void Each_axis_mode_follows_its_coordinates_and_holds_the_others(Axis axis, float x, float y, float z)
    {
        // smoothSpeed × frame time = 1: the rig lands on the desired position in one frame.
        var (engine, camera, target) = Rig(axis, smoothSpeed: 60f);
        camera.Init(target);
        target.Transform.Position = new Vector3(3, 4, 5);
        engine.RunFrames(1);
        Assert.Equal(new Vector3(x, y, z), camera.Transform.Position);
    }

    [Fact]
    public void The_rig_closes_the_given_fraction_of_the_gap_each_frame_and_lands_exactly_when_the_factor_reaches_one()
    {
        var (engine, camera, target) = Rig(Axis.Axis_XZ);
        camera.Init(target);
        Assert.Equal(Offset, camera.Transform.Position);
        target.Transform.Position = new Vector3(10, 0, 0);

        engine.RunFrames(1);
        // 0.125 / 60 is about 0.00208, so the rig moves about 0.0208 of the 10 units in this
        // frame.
        var fraction = 0.125f / 60f;
        Assert.Equal(10f * fraction, camera.Transform.Position.X, 5);

        // One long frame: 0.125 × 10 s ≥ 1.
        engine.Frame(10f);
        // The factor of this frame is 1.25. Without its cap at 1 the rig would overshoot X = 10.
        Assert.Equal(new Vector3(10, 5, -10), camera.Transform.Position);
    }

    [Fact]
    public void Before_Init_and_with_smoothSpeed_zero_the_rig_does_not_move()
    {
        var (engine, camera, target) = Rig(Axis.Axis_XZ, smoothSpeed: 0f);
        camera.Transform.Position = new Vector3(1, 2, 3);
        engine.RunFrames(5);
        Assert.False(camera.Follow);
        Assert.Equal(new Vector3(1, 2, 3), camera.Transform.Position);

        // Init places the rig at once, whatever the speed, which is why it stands at Offset
        // afterwards and not at (1, 2, 3).
        camera.Init(target);
        Assert.True(camera.Follow);
        target.Transform.Position = new Vector3(50, 0, 50);
        engine.RunFrames(30);
        Assert.Equal(Offset, camera.Transform.Position);
    }

    [Fact]
    public void A_destroyed_target_leaves_the_rig_where_it_is_with_its_rotation()
    {
        var (engine, camera, target) = Rig(Axis.Axis_XZ, smoothSpeed: 6f);
        camera.Init(target);
        target.Transform.Position = new Vector3(10, 0, 10);
        // At 6 / 60 = 0.1 per frame, three frames leave 0.9³ ≈ 0.73 of the gap. The rig is still
        // on its way when the target goes, so any further following would show.
        engine.RunFrames(3);
        target.Destroy();
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        engine.RunFrames(10);
        Assert.Equal(position, camera.Transform.Position);
        Assert.Equal(rotation, camera.Transform.Rotation);
    }

    [Fact]
    public void A_target_climbing_a_slope_in_Axis_XZ_leaves_the_height_of_Init()
    {
        var (engine, camera, target) = Rig(Axis.Axis_XZ, smoothSpeed: 3f);
        // The height at Init fixes the rig's: 1 + 5 = 6. The target then climbs 120 × 0.05 = 6
        // units, and none of it may reach the rig.
        target.Transform.Position = new Vector3(0, 1, 0);
        camera.Init(target);
        for (var i = 0; i < 120; i++)
        {
            target.Transform.Position += new Vector3(0, 0.05f, 0.1f);
            engine.RunFrames(1);
            Assert.Equal(6f, camera.Transform.Position.Y);
        }
    }

    [Fact]
    public void First_Init_faces_the_target_and_a_second_Init_turns_only_half_way()
    {
        var (engine, camera, target) = Rig(Axis.Axis_XZ);
        camera.Init(target);
        // The way from the rig to the target is the offset reversed. The first Init turns fully to
        // it.
        var facing = MathX.LookRotation(-Offset);
        Assert.True(AngleBetween(facing, camera.Transform.Rotation) < 0.01f);

        // A new level's target off to the side, with the rig's offset turned so the aim differs.
        var second = new SceneObject(engine, "secondTarget");
        second.Transform.Position = new Vector3(40, 0, 0);
        // The rig belongs at (40, 0, 0) + (-10, 5, 0) = (30, 5, 0) and should look along (10, -5,
        // 0). Init jumps to that place in full but turns only half of the angle.
        camera.offsetValue = new Vector3(-10, 5, 0);
        var before = camera.Transform.Rotation;
        camera.Init(second);
        var aim = MathX.LookRotation(new Vector3(10, -5, 0));
        var full = AngleBetween(before, aim);
        Assert.Equal(full / 2f, AngleBetween(before, camera.Transform.Rotation), 1);
        Assert.Equal(new Vector3(30, 5, 0), camera.lastDesirePos);
        Assert.Equal(new Vector3(30, 5, 0), camera.Transform.Position);
    }

    [Fact]
    public void Init_without_a_target_warns_and_leaves_the_rig_idle()
    {
        var (engine, camera, _) = Rig(Axis.Axis_XZ);
        using var log = engine.Log.Capture();
        camera.Init(null);
        // Frames are run to show that the refused Init doesn't start the following later either.
        engine.RunFrames(3);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("CameraController -- Init"));
        Assert.False(camera.Follow);
    }

    [Fact]
    public void Authoring_mode_follows_every_axis_and_re_aims_half_way_each_frame()
    {
        var (engine, camera, target) = Rig(Axis.Axis_X, smoothSpeed: 60f, edit: true);
        camera.Init(target);
        target.Transform.Position = new Vector3(3, 4, 5);
        var before = camera.Transform.Rotation;
        engine.RunFrames(1);
        // Axis_X alone would hold height and depth and give (3, 5, -10); authoring mode overrides
        // it and follows all three axes.
        Assert.Equal(new Vector3(3, 9, -5), camera.Transform.Position);
        Assert.Equal(new Vector3(3, 9, -5), camera.lastDesirePos);
        // Rig straight behind and above the target again: the aim is the first one, so no turn is left.
        Assert.True(AngleBetween(before, camera.Transform.Rotation) < 0.01f);

        // A sideways jump of the target: the aim changes and the rig turns half of the way in one frame.
        camera.smoothSpeed = 0f;
        target.Transform.Position = new Vector3(13, 4, -5);
        var start = camera.Transform.Rotation;
        // With speed 0 the rig stays put, so the aim worked out before the frame is still the
        // right one during it.
        var aim = MathX.LookRotation(target.Transform.Position - camera.Transform.Position);
        engine.RunFrames(1);
        Assert.Equal(AngleBetween(start, aim) / 2f, AngleBetween(start, camera.Transform.Rotation), 1);
    }
}
