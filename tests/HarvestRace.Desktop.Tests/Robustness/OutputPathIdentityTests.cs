/*
 * Builds a real data folder with a small save in it, reaches one of the game's files by the route
 * under test, and runs GameCommand with that path as its report. Whatever the route, the run must
 * end with the usage exit code, an error that names the option, and the save's bytes unchanged.
 */
using HarvestRace.Desktop.CommandLine;

namespace HarvestRace.Desktop.Tests.Robustness;

/// <summary>Report paths that reach one of the game's own files by another route than its plain name: refused, the save untouched.</summary>
public sealed class OutputPathIdentityTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("hr-paths-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string At(string relative) => Path.Combine(_root, relative);

    /// <summary>
    /// Each text is both the case's name in the test results and the key that the switch matches by
    /// its opening words. A route without a case of its own falls to the default and tests the .ack
    /// file instead.
    /// </summary>
    public static TheoryData<string> Routes => new()
    {
        "a linked data folder, the report at the real folder's save",
        "a report file that is a link to the save",
        "a hard link to the save",
        "the save reached through a linked folder",
        "a link to the previous save, which does not exist yet",
        "a copy the game keeps beside the save",
        "the folder's lock",
        "a queue's acknowledged count",
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_report_that_reaches_a_game_file_by_any_route_is_refused_and_the_save_kept(string route)
    {
        var real = At("real");
        Directory.CreateDirectory(real);
        var save = Path.Combine(real, "PlayerData.ruvask");
        File.WriteAllBytes(save, [1, 2, 3]);
        var dataDir = real;
        string report;
        switch (route)
        {
            case var r when r.StartsWith("a linked data folder", StringComparison.Ordinal):
                // The game is given the link and the report the real folder, so the two paths
                // differ although they lead to the same save.
                dataDir = At("linked");
                Directory.CreateSymbolicLink(dataDir, real);
                report = save;
                break;
            case var r when r.StartsWith("a report file that is a link", StringComparison.Ordinal):
                report = At("r.jsonl");
                File.CreateSymbolicLink(report, save);
                break;
            case var r when r.StartsWith("a hard link", StringComparison.Ordinal):
                report = At("r.jsonl");
                // A hard link is a second name for the same file, with no target to follow, so
                // resolving links can't reveal the match.
                using (var ln = System.Diagnostics.Process.Start("ln", [save, report])) ln.WaitForExit();
                break;
            case var r when r.StartsWith("the save reached through", StringComparison.Ordinal):
                Directory.CreateSymbolicLink(At("elsewhere"), real);
                report = At("elsewhere/PlayerData.ruvask");
                break;
            case var r when r.StartsWith("a link to the previous save", StringComparison.Ordinal):
                report = At("r.jsonl");
                // The link dangles, since no .prev file has been made. Writing through it would
                // create one.
                File.CreateSymbolicLink(report, Path.Combine(real, "PlayerData.ruvask.prev"));
                break;
            case var r when r.StartsWith("a copy the game keeps", StringComparison.Ordinal):
                // The test creates neither this file nor the two below, so there is no existing
                // file made here to compare with.
                report = Path.Combine(real, "PlayerData.ruvask.bad-2");
                break;
            case var r when r.StartsWith("the folder's lock", StringComparison.Ordinal):
                report = Path.Combine(real, ".harvestrace.lock");
                break;
            default:
                report = Path.Combine(real, "analytics-design.jsonl.ack");
                break;
        }

        var error = new StringWriter();
        var code = GameCommand.Run(["--headless", "--frames", "1", "--data-dir", dataDir, "--report", report], new StringWriter(), error);

        Assert.Equal(GameCommand.ExitUsage, code);
        Assert.Contains("--report", error.ToString());
        Assert.Contains("is the game's own", error.ToString());
        // An unchanged save shows that the report was refused before anything was written through
        // its path.
        Assert.Equal([1, 2, 3], File.ReadAllBytes(save));
    }
}
