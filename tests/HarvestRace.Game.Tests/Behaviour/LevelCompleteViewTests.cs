using System.Numerics;
using HarvestRace.Game.Hay;
using HarvestRace.Game.Level;
using HarvestRace.Game.Tests.Support;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>After a win the camera watches the cow eat at the player's tub: every shipped level's view must see them.</summary>
public sealed class LevelCompleteViewTests
{
    [Theory]
    [MemberData(nameof(LevelContent.ShippedLevels), MemberType = typeof(LevelContent))]
    public void The_view_sees_the_cow_and_the_tub_from_both_ends_of_its_glide_with_nothing_in_between(int index)
    {
        var definition = LevelLoader.LoadShipped().Levels[index];
        using var game = new TestGame();
        var built = LevelBuilder.Build(game.Engine, index, definition);
        game.Engine.RunFrames(1);
        var playerTub = built.Engine.UnloadAreas.Last(t => t.targetColor == definition.Player.Color);
        var cow = playerTub.Owner.FindInChildren<CowScript>()!.Owner;
        var focus = built.Focus.Transform.Position;
        Assert.True(Vector3.Distance(cow.Transform.Position + new Vector3(0, 1.1f, 0), focus) < 1e-3f, "the view looks at the cow's head");

        // The built scene's own colliders: obstacles and the fence are on the obstacle layer. The harvesters share
        // that layer but are elsewhere by the end of a race, so they are taken out.
        built.Engine.playerController!.Owner.SwitchOff();
        foreach (var rival in built.Engine.aIVehicleControllers) rival.Owner.SwitchOff();
        game.Engine.RunFrames(1);
        var start = built.Vantage.Transform.Position;
        var end = new Vector3(start.X, focus.Y, start.Z);
        foreach (var eye in new[] { start, end })
            foreach (var target in new[] { focus, playerTub.Transform.Position + new Vector3(0, 0.5f, 0) })
            {
                var towards = target - eye;
                var hit = game.Engine.Physics.RayCast(eye, Vector3.Normalize(towards), towards.Length(), 1 << ContentLayers.Obstacles, out var what);
                Assert.False(hit, $"level {index + 1}: from {eye} to {target} the view hits {what.Collider?.Owner.Name}");
            }
    }

    [Theory]
    [InlineData(-3f, -32f, "the fence (Boundary S)")] // the old vantage: outside the fence, which the glide ends behind
    [InlineData(0f, -25f, null)] // the shipped one
    public void The_level_check_refuses_a_view_that_ends_behind_the_fence(float x, float z, string? blocker)
    {
        var errors = Validate(data => data.LevelComplete!.Vantage = [x, 9, z]);
        if (blocker is null) Assert.Empty(errors);
        else Assert.Contains(errors, e => e.Contains("levelComplete.vantage") && e.Contains(blocker) && e.Contains("the cow"));
    }

    [Fact]
    public void The_level_check_names_an_obstacle_between_the_view_and_the_cow()
    {
        var errors = Validate(data => data.Obstacles = [new ObstacleData { Kind = "haystack", Position = [-5, -24], Size = [3, 3, 3] }]);
        Assert.Contains(errors, e => e.Contains("levelComplete.vantage") && e.Contains("obstacles[0] (haystack)"));
    }

    private static List<string> Validate(Action<LevelData> change)
    {
        using var stream = typeof(LevelLoader).Assembly.GetManifestResourceStream("levels/level01.json")!;
        var data = System.Text.Json.JsonSerializer.Deserialize(stream, LevelJsonContext.Default.LevelData)!;
        change(data);
        var errors = new List<string>();
        LevelValidator.Validate("level01.json", data, errors);
        return errors;
    }
}
