using System.Numerics;
using HarvestRace.Desktop.Rendering;
using HarvestRace.World.Mathematics;

namespace HarvestRace.Desktop.Tests.Behaviour;

public sealed class FrustumTests
{
    // The camera the renderer would use for an object at (0, 10, -15) looking at the origin.
    private static readonly Frustum View = Of(new Vector3(0f, 10f, -15f), Vector3.Zero);

    private static Frustum Of(Vector3 eye, Vector3 at)
    {
        var camera = RenderSpace.Camera(eye, MathX.LookRotation(at - eye, Vector3.UnitY), 50f);
        return Frustum.Of(camera.Position, camera.Target, camera.Up, 50f * MathX.DegToRad, 16f / 9f, 0.1f, 200f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0.1f, true)] // where it looks
    [InlineData(12f, 0f, 0f, 0.5f, true)] // to the right, still on screen
    [InlineData(0f, 0f, -30f, 1f, false)] // behind the camera
    [InlineData(60f, 0f, 0f, 1f, false)] // far to the side
    [InlineData(60f, 0f, 0f, 50f, true)] // far to the side but big enough to reach in
    [InlineData(0f, 0f, 400f, 5f, false)] // beyond the far plane
    public void Only_what_can_reach_the_view_is_drawn(float x, float y, float z, float radius, bool seen)
    {
        Assert.Equal(seen, View.Sees(RenderSpace.Point(new Vector3(x, y, z)), radius));
    }

    [Fact]
    public void The_sphere_round_a_placed_unit_shape_holds_its_corners()
    {
        var placement = Matrix4x4.CreateScale(2f, 1f, 6f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3f, 1f, -2f);
        var (centre, radius) = Frustum.Bounds(placement, Vector3.Zero, new Vector3(0.5f));

        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            Assert.True(Vector3.Distance(Vector3.Transform(corner, placement), centre) <= radius + 1e-4f);
        }
    }
}
