using System.Numerics;
using HarvestRace.Game.Camera;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Level;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>
/// How far ahead the player sees: the follow camera of every shipped level, run on the real loop behind a
/// target that drives at the player's speed, must show the ground 12 units ahead of the harvester in every
/// direction, on a wide and a square-ish screen, clear of the screen's edges and of the HUD's top strip.
/// </summary>
public sealed class FollowCameraReachTests
{
    private const float Ahead = 12f;

    // Of the view's half-size: 4 % kept from every edge, and at the top the standing strip's 80 reference pixels of 720.
    private const float EdgeLimit = 0.92f;
    private const float TopLimit = 1f - 2f * 80f / 720f;

    public static TheoryData<int, float> LevelsAndScreens()
    {
        var data = new TheoryData<int, float>();
        foreach (var level in LevelContent.ShippedLevels())
            foreach (var aspect in new[] { 16f / 9f, 4f / 3f })
                data.Add(level, aspect);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndScreens))]
    public void Every_shipped_level_shows_12_units_ahead_whichever_way_the_harvester_drives(int index, float aspect)
    {
        var layout = LevelLoader.LoadShipped().Levels[index].FollowCamera;
        foreach (var (heading, at) in Reach(layout, aspect))
            Assert.True(Inside(at), $"level {index + 1}, aspect {aspect:0.00}, heading {heading}°: 12 units ahead lands at {at}");
    }

    [Fact]
    public void A_level_without_its_own_camera_gets_one_that_sees_as_far()
    {
        var layout = new FollowCameraLayout(FollowCameraLayout.DefaultOffset, "Axis_XZ", FollowCameraLayout.DefaultSmoothSpeed);
        foreach (var aspect in new[] { 16f / 9f, 4f / 3f })
            foreach (var (heading, at) in Reach(layout, aspect))
                Assert.True(Inside(at), $"aspect {aspect:0.00}, heading {heading}°: {at}");
    }

    [Fact]
    public void The_old_view_saw_too_little_while_driving_toward_the_camera()
    {
        // The offset every level had: driving south, the point 12 ahead fell below the screen's bottom edge.
        var old = new FollowCameraLayout(new Vector3(0, 16, -14), "Axis_XZ", 2.5f);
        var reach = Reach(old, 16f / 9f).ToDictionary(r => r.Heading, r => r.At);
        Assert.True(Inside(reach[0]));
        Assert.True(reach[180].Y < -1f, $"south: {reach[180]}");
    }

    private static bool Inside(Vector3 at) => at.Z > 0f && MathF.Abs(at.X) <= EdgeLimit && at.Y >= -EdgeLimit && at.Y <= TopLimit;

    /// <summary>Per heading, where the ground 12 units ahead appears once the camera has settled behind the moving harvester.</summary>
    private static IEnumerable<(int Heading, Vector3 At)> Reach(FollowCameraLayout layout, float aspect)
    {
        var speed = HarvesterTemplate.DefaultProperty(VehicleOwner.Player).moveSpeed;
        for (var heading = 0; heading < 360; heading += 15)
        {
            using var game = new TestGame();
            var engine = game.Engine;
            var target = new SceneObject(engine, "Camera Target");
            target.Transform.Position = new Vector3(0, 1, 0);
            var lens = new SceneObject(engine, "Follow Camera");
            var view = lens.AddComponent<World.Media.CameraView>();
            var camera = lens.AddComponent<CameraController>(c =>
            {
                c.gameCamera = view;
                c.offsetValue = layout.Offset;
                c.targetAxis = Enum.Parse<CameraController.CameraTargetAxis>(layout.Axis);
                c.smoothSpeed = layout.SmoothSpeed;
            });
            camera.Init(target);
            var radians = heading * MathF.PI / 180f;
            var direction = new Vector3(MathF.Sin(radians), 0, MathF.Cos(radians));
            // Three seconds at full speed: the glide has long settled into its steady lag.
            for (var frame = 0; frame < 180; frame++)
            {
                target.Transform.Position += direction * speed / 60f;
                engine.RunFrames(1);
            }
            var ground = target.Transform.Position with { Y = 0 };
            yield return (heading, view.ViewportPoint(ground + direction * Ahead, aspect));
        }
    }
}
