/*
 * Projects world points to pixels through RenderSpace and Raylib, then compares where they land,
 * so that a mirrored axis shows up as a point on the wrong side. The first two tests build the
 * camera from an eye and a rotation, and the third takes it from a scene object. The last one
 * stays in 3D and checks that placing a vertex agrees with the world transform.
 */
using System.Numerics;
using HarvestRace.Desktop.Rendering;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;
using Raylib_cs;

namespace HarvestRace.Desktop.Tests.Behaviour;

/// <summary>Points go through the renderer's camera mapping and Raylib's own projection (no window needed).</summary>
public sealed class ScreenHandednessTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// Point and camera both go through RenderSpace; converting only one of them would leave the
    /// two in different spaces and make the pixel meaningless.
    /// </summary>
    private static Vector2 Project(Vector3 world, Vector3 eye, Quaternion rotation) =>
        Raylib.GetWorldToScreenEx(RenderSpace.Point(world), RenderSpace.Camera(eye, rotation, 50f), Width, Height);

    [Fact]
    public void World_plus_x_is_screen_right_and_up_is_screen_up_for_a_camera_looking_along_plus_z()
    {
        var eye = new Vector3(0f, 10f, -15f);
        // The direction is the eye position negated, so the view axis passes through the origin,
        // which must then land at the screen centre, (640, 360).
        var look = MathX.LookRotation(new Vector3(0f, -10f, 15f), Vector3.UnitY);

        var centre = Project(Vector3.Zero, eye, look);
        var right = Project(new Vector3(3f, 0f, 0f), eye, look);
        var above = Project(new Vector3(0f, 3f, 0f), eye, look);
        var farther = Project(new Vector3(0f, 0f, 5f), eye, look);

        Assert.Equal(Width / 2f, centre.X, 0.5f);
        Assert.Equal(Height / 2f, centre.Y, 0.5f);
        Assert.True(right.X > centre.X + 50f, $"+x landed at {right}");
        // Screen y grows downward, so a higher point has the smaller y.
        Assert.True(above.Y < centre.Y - 50f, $"+y landed at {above}");
        Assert.True(farther.Y < centre.Y, $"+z (away from the camera) landed at {farther}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    [InlineData(200f)]
    public void A_point_to_the_cameras_right_shows_on_the_right_for_any_heading(float heading)
    {
        // In a System.Numerics product the right-hand factor acts first. The pitch about x leaves
        // the x axis alone, so Right depends on the heading only.
        var rotation = MathX.Heading(heading) * MathX.RotationAbout(30f, Vector3.UnitX); // heading, then pitched down
        var eye = new Vector3(4f, 8f, -3f);
        var t = new Transform3(eye, rotation);
        var ahead = eye + t.Forward * 12f;

        // Three units aside at a depth of twelve is about 193 pixels for a vertical field of 50
        // degrees: 3 / (12 * tan 25°) * 360. That leaves a wide margin over the 50 demanded below.
        var rightSide = Project(ahead + t.Right * 3f, eye, rotation);
        var leftSide = Project(ahead - t.Right * 3f, eye, rotation);

        Assert.True(rightSide.X > Width / 2f + 50f, $"right of the camera landed at {rightSide}");
        Assert.True(leftSide.X < Width / 2f - 50f, $"left of the camera landed at {leftSide}");
    }

    [Fact]
    public void A_camera_object_in_the_scene_maps_like_its_transform()
    {
        var engine = ScratchEngine.Create();
        var rig = new SceneObject(engine, "Camera");
        rig.Transform.Position = new Vector3(0f, 12f, -16f);
        rig.Transform.Rotation = MathX.LookRotation(-rig.Transform.Position, Vector3.UnitY);
        var view = rig.AddComponent<CameraView>(c => c.FieldOfView = 45f);
        var harvester = new SceneObject(engine, "Harvester");

        // The camera is taken once, before the move, so the change on screen comes from the
        // harvester alone.
        var camera = RenderSpace.Camera(view);
        var before = Raylib.GetWorldToScreenEx(RenderSpace.Point(harvester.Transform.Position), camera, Width, Height);
        harvester.Transform.Move(new Vector3(2f, 0f, 0f)); // steered right: +x
        var after = Raylib.GetWorldToScreenEx(RenderSpace.Point(harvester.Transform.Position), camera, Width, Height);

        Assert.True(after.X > before.X + 20f, $"moving +x went from {before} to {after}");
    }

    [Fact]
    public void A_placed_vertex_lands_where_the_world_transform_puts_it()
    {
        // Row vectors apply the factors from left to right: scale, turn, then shift. The uneven
        // scale makes a swapped axis or order visible.
        var world = Matrix4x4.CreateScale(1.5f, 2f, 0.5f) * Matrix4x4.CreateFromQuaternion(MathX.Heading(70f)) *
                    Matrix4x4.CreateTranslation(3f, 1f, -4f);
        var local = new Vector3(0.3f, -0.2f, 0.9f);

        // Converting the vertex first and then placing it must give the same point as transforming
        // it in the world and converting the result.
        var drawn = Vector3.Transform(RenderSpace.Point(local), RenderSpace.Placement(world));

        var expected = RenderSpace.Point(Vector3.Transform(local, world));
        Assert.True(Vector3.Distance(expected, drawn) < 1e-4f, $"{drawn} vs {expected}");
        // The world matrix has determinant 1.5 * 2 * 0.5 = 1.5. Mirroring a single axis would make
        // it negative and turn front faces into back faces.
        Assert.True(RenderSpace.Placement(world).GetDeterminant() > 0f, "a placement must keep the winding of a unit shape");
    }

    private readonly record struct Transform3(Vector3 Position, Quaternion Rotation)
    {
        public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
        public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    }
}
