/*
 * Writes one good and one bad level file to a temporary folder, runs the program on both and reads
 * its error text and report. The good file is a copy of a level embedded in the game's assembly,
 * so it stays valid as the level format changes along with that level.
 */
namespace HarvestRace.Desktop.Tests.Behaviour;

/// <summary>`--level FILE` plays level files from disk; a bad one is refused with its messages and the others play.</summary>
public sealed class LevelFileRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-level-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_bad_level_file_is_refused_with_its_messages_and_the_good_one_is_played()
    {
        var good = Path.Combine(_dir, "meadow.json");
        // Both streams are closed before the program starts, so the copy is complete and no longer
        // held open when it is read.
        using (var from = typeof(HarvestRace.Game.Level.LevelLoader).Assembly.GetManifestResourceStream("levels/level01.json")!)
        using (var to = File.Create(good))
            from.CopyTo(to);
        var bad = Path.Combine(_dir, "bad.json");
        // This is well-formed JSON, so the refusal has to come from checking the value 0 and not
        // from a parse error.
        File.WriteAllText(bad, """{ "name": "Half done", "maxGrassHay": 0 }""");

        var (code, output, error) = ProgramRunner.Run(TimeSpan.FromMinutes(3), "--headless", "--autoplay", "--levels", "1", "--seed", "1",
            "--data-dir", Path.Combine(_dir, "data"), "--level", bad, "--level", good, "--report", "-");

        Assert.True(code == 0, error);
        Assert.Contains("those files are refused and the other levels play", error);
        Assert.Contains(bad + ": maxGrassHay: the stack limit must be at least 1 (got 0)", error);
        Assert.DoesNotContain(good + ":", error);
        // The bad file was given first, yet the good one is reported as level 1: refused files
        // take no number.
        Assert.StartsWith("{\"level\":1,", Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }
}
