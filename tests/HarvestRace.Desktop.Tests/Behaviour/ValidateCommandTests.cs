/*
 * Runs the `validate` command inside the test process through GameCommand.Run and checks its exit
 * code and what it prints. Shipped copies a level embedded in the game's assembly to a scratch
 * folder, Written makes a file from given text, and Validate runs the command on those paths and
 * cuts its output into lines. xUnit makes a new instance for each case, so no case sees another's
 * files.
 */
using HarvestRace.Desktop.CommandLine;

namespace HarvestRace.Desktop.Tests.Behaviour;

/// <summary>`validate FILE...` tells a level author what is wrong with each file, as the game would refuse it.</summary>
public sealed class ValidateCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-validate-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Shipped(string name)
    {
        var path = Path.Combine(_dir, name);
        using var from = typeof(HarvestRace.Game.Level.LevelLoader).Assembly.GetManifestResourceStream("levels/" + name)!;
        using var to = File.Create(path);
        from.CopyTo(to);
        return path;
    }

    private string Written(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Good_files_are_each_said_ok_with_their_name_and_exit_0()
    {
        var (code, output) = Validate(Shipped("level01.json"), Shipped("level08.json"));

        Assert.Equal(0, code);
        // An accepted file prints `path: ok ("level name")`; looking for both the opening and the
        // closing quote shows that a name stands between them.
        Assert.Equal(2, output.Count(l => l.EndsWith("\")", StringComparison.Ordinal) && l.Contains(": ok (\"", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("""{ "name": "x", "maxGrassHay": 100 }""", ": maxGrassHay: the stack limit must be at most 99 (got 100)")]
    [InlineData("""{ "name": "x", "maxGrassHay": 3, "groundSize": [10, 10] }""", ": groundSize: each side must be from 20 to 500 (got 10, 10)")]
    [InlineData("""{ "nmae": "x" }""", ": nmae: not a valid level file at line 1")]
    [InlineData("[]", ": (file): not a valid level file at line 1")]
    public void A_bad_file_prints_its_messages_beside_the_good_one_and_exits_1(string text, string message)
    {
        var bad = Written("bad.json", text);
        var good = Shipped("level02.json");

        var (code, output) = Validate(bad, good);

        Assert.Equal(1, code);
        // A prefix match ties the message to the right path and leaves the end of the line free.
        Assert.Contains(output, l => l.StartsWith(bad + message, StringComparison.Ordinal));
        Assert.Contains(output, l => l.StartsWith(good + ": ok", StringComparison.Ordinal));
        Assert.DoesNotContain(output, l => l.StartsWith(bad + ": ok", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_file_is_a_problem_and_no_file_at_all_is_a_usage_error()
    {
        var missing = Path.Combine(_dir, "none.json");
        var (code, output) = Validate(missing);
        Assert.Equal(1, code);
        // The whole output is compared, so a further line, or a count other than 1, fails too.
        Assert.Equal([missing + ": (file): no such file", "1 problem(s) in 1 file(s)"], output);

        var error = new StringWriter();
        Assert.Equal(GameCommand.ExitUsage, GameCommand.Run(["validate"], new StringWriter(), error));
        Assert.Contains("Required argument missing for command", error.ToString());
    }

    private static (int Code, string[] Output) Validate(params string[] files)
    {
        var output = new StringWriter();
        var code = GameCommand.Run(["validate", .. files], output, new StringWriter());
        // Trimming takes off the carriage return that a Windows line end leaves after the split at
        // '\n'.
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
