/*
 * Runs the program through ProgramRunner with the bot at the controls and checks the JSON lines it
 * prints, one for each level played. Autoplay makes the run and insists on exit code 0, so its
 * callers look only at the lines. The first test follows the lines with its own idea of level and
 * progress, then opens the same data folder in the test process to compare the save. The second
 * compares two runs with one seed.
 */
using System.Text.Json;
using HarvestRace.Game.Shell;
using HarvestRace.World.Scenes;

namespace HarvestRace.Desktop.Tests.Behaviour;

/// <summary>The whole game, run as the program: the bot plays every level headless and the report and save agree.</summary>
public sealed class HeadlessAutoplayTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("hr-e2e-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static (int Code, string Output, string Error) RunProgram(params string[] args) =>
        ProgramRunner.Run(TimeSpan.FromMinutes(4), args);

    private (int Code, string[] Lines) Autoplay(string dataDir, int seed)
    {
        // The frame cap only guards the test against a run that never ends.
        var (code, output, error) = RunProgram("--headless", "--autoplay", "--levels", "8", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--report", "-", "--data-dir", dataDir, "--frames", "400000");
        Assert.True(code == 0, error);
        // Empty entries are dropped so that the newline after the last result does not count as
        // another line.
        return (code, output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Eight_levels_from_a_fresh_folder_print_eight_results_and_the_save_holds_their_progress()
    {
        var dataDir = Path.Combine(_root, "fresh");
        var (_, lines) = Autoplay(dataDir, seed: 1);
        Assert.Equal(8, lines.Length);

        var expectedLevel = 1;
        var unlocked = 1;
        foreach (var line in lines)
        {
            using var json = JsonDocument.Parse(line);
            var r = json.RootElement;
            Assert.Equal(expectedLevel, r.GetProperty("level").GetInt32());
            Assert.Equal(1, r.GetProperty("seed").GetInt32());
            Assert.True(r.GetProperty("frames").GetInt64() > 0);
            Assert.True(r.GetProperty("simSeconds").GetDouble() > 0);
            var win = r.GetProperty("result").GetString() switch
            {
                "win" => true,
                "loss" => false,
                var other => throw new InvalidDataException(other),
            };
            // A win saves the next level (not after the last one); a loss saves nothing; retry replays the level.
            if (win && expectedLevel < 8) unlocked = expectedLevel + 1;
            // For example, a win on level 1 gives 2, and a loss on level 2 leaves it at 2 with
            // level 2 expected again on the next line.
            Assert.Equal(unlocked, r.GetProperty("unlockedLevelAfter").GetInt32());
            if (win) expectedLevel = expectedLevel == 8 ? 1 : expectedLevel + 1;
        }

        // LoadPlayerData takes no folder, so a run has to be started on an engine that uses
        // dataDir before the save is read.
        GameShell.StartRun(new Engine(dataDir));
        Assert.Equal(unlocked, SaveSystem.LoadPlayerData().unlockedLevel);
        GameShell.EndRun();
    }

    [Fact]
    public void The_same_seed_gives_the_same_report()
    {
        // Each run has its own folder, so the second cannot start from progress the first one
        // saved.
        var (_, first) = Autoplay(Path.Combine(_root, "a"), seed: 7);
        var (_, second) = Autoplay(Path.Combine(_root, "b"), seed: 7);
        Assert.Equal(first, second);
    }
}
