using System.Globalization;
using System.Text;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Hud;
using HarvestRace.Game.Tests.Support;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>
/// From the frame a result is decided nothing of the race changes: no harvester or trolley moves, no field is
/// mown or grows back, no bale is made or unloaded, and the HUD's standing stays as it was at that moment.
/// </summary>
public sealed class RaceStopsAtResultTests
{
    public enum Ending
    {
        /// <summary>The player crashes while the rivals are out mowing.</summary>
        CrashWhileRivalsMow,

        /// <summary>The bot plays until a result: a win, a rival's full tub or a crash, with rivals busy all along.</summary>
        BotPlaysToTheEnd,
    }

    [Theory]
    [InlineData(1, Ending.CrashWhileRivalsMow)]
    [InlineData(4, Ending.CrashWhileRivalsMow)]
    [InlineData(8, Ending.CrashWhileRivalsMow)]
    [InlineData(1, Ending.BotPlaysToTheEnd)]
    [InlineData(5, Ending.BotPlaysToTheEnd)]
    public void Nothing_of_the_race_changes_after_its_result(int level, Ending ending)
    {
        using var run = new RaceRun(autoplay: ending == Ending.BotPlaysToTheEnd, savedLevel: level);
        if (ending == Ending.CrashWhileRivalsMow)
        {
            run.Start();
            var rivals = run.Level.aIVehicleControllers;
            var mowed = rivals.Select(r => r.CollectedGrass).ToArray();
            // Until a rival is on its field and mowing; then the player's harvester crashes.
            Assert.True(run.Until(() => !run.Playing || rivals.Where((r, i) => r.CollectedGrass != mowed[i]).Any(), 30), "no rival ever mowed");
            if (run.Playing) run.Level.playerController!.Crashed(null);
        }
        else
        {
            Assert.True(run.Until(() => run.Playing, 30), "the bot never started the race");
            Assert.True(run.Until(() => !run.Playing, 600), "the race never ended");
        }
        Assert.False(run.Playing);

        var world = Snapshot(run, withHud: false);
        // The standing strip reads the race once a frame: the frame after the result shows the result's standing.
        run.Engine.RunFrames(1);
        var atResult = Snapshot(run, withHud: true);
        Assert.Equal(world, atResult[..world.Length]);
        // To the result panel and well past it (fields grow back 5 s after their last cut), unless the bot goes on.
        for (var frame = 0; frame < 8 * 60 && run.Hud.resultUI?.Owner.IsLive != true; frame++)
        {
            run.Engine.RunFrames(1);
            Assert.Equal(atResult, Snapshot(run, withHud: true));
        }
        if (ending == Ending.CrashWhileRivalsMow)
        {
            run.Engine.RunSeconds(6f);
            Assert.Equal(atResult, Snapshot(run, withHud: true));
        }
    }

    /// <summary>Everything the race is made of that a player could see change, as text.</summary>
    private static string Snapshot(RaceRun run, bool withHud)
    {
        var b = new StringBuilder();
        var level = run.Level;
        foreach (var racer in new AbstractVehicleController[] { level.playerController! }.Concat(level.aIVehicleControllers))
        {
            b.Append(CultureInfo.InvariantCulture, $"{racer.Owner.Name}: body {racer.vehicle.Transform.Position} {racer.vehicle.Transform.Rotation} trolley {racer.trolley.Transform.Position} {racer.trolley.Transform.Rotation}");
            b.Append(CultureInfo.InvariantCulture, $" grass {racer.CollectedGrass} bales {racer.trolley.GrassHay} alive {racer.IsAlive}");
            foreach (var bale in racer.trolley.stackContainer.Transform.Children) b.Append(CultureInfo.InvariantCulture, $" bale {bale.Position}");
            b.AppendLine();
        }
        foreach (var tub in level.UnloadAreas) b.AppendLine(CultureInfo.InvariantCulture, $"tub {tub.targetColor} {tub.StackCount}");
        foreach (var column in level.grassColumns ?? [])
            foreach (var field in column.customGrassPainters ?? [])
                b.AppendLine(CultureInfo.InvariantCulture, $"field {field.Owner.Name} {field.targetVehicleColor} {field.RemovedGrassCount}/{field.TotalGrassCount}");
        if (!withHud) return b.ToString();
        foreach (var row in run.Hud.Owner.FindInChildren<RaceStandingUI>()!.Shown) b.AppendLine($"card {row.Name.Text} {row.Count.Text}");
        return b.ToString();
    }
}
