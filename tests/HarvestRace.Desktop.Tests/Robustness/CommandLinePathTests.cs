/*
 * Calls GameCommand.Run inside the test process with good and bad path options, then checks the
 * exit code, the text on the error writer and what is left on disk. xUnit builds a new instance
 * for each test case, so each one works in its own temporary folder, which Dispose deletes. At
 * places a relative name under that folder.
 */
using HarvestRace.Desktop.CommandLine;

namespace HarvestRace.Desktop.Tests.Robustness;

public sealed class CommandLinePathTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("hr-cli-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = GameCommand.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private string At(string relative) => Path.Combine(_root, relative);

    [Fact]
    public void A_headless_run_creates_a_missing_data_folder_and_exits_0()
    {
        var (code, _, error) = Run("--headless", "--frames", "30", "--data-dir", At("a/b/data"));
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.True(Directory.Exists(At("a/b/data")));
    }

    [Fact]
    public void A_report_file_is_created_with_its_folder_even_when_no_result_came()
    {
        // The report goes to a file, so the output writer stays empty. ReadAllText throws if the
        // file is missing, so the last check proves that it exists as well as that it is empty.
        var (code, output, _) = Run("--headless", "--frames", "1", "--data-dir", At("d"), "--report", At("out/r.jsonl"));
        Assert.Equal(0, code);
        Assert.Equal("", output);
        Assert.Equal("", File.ReadAllText(At("out/r.jsonl")));
    }

    /// <summary>
    /// Each row holds the option, a path below the temporary folder and a piece of the expected
    /// message.
    /// </summary>
    public static TheoryData<string, string, string> BadPaths => new()
    {
        { "--data-dir", "file.txt", "is a file, not a folder" },
        { "--data-dir", "file.txt/sub", "cannot create the folder" },
        { "--data-dir", " ", "needs a path" },
        { "--report", "folder", "is a folder" },
        { "--report", "folder/", "is a folder" },
        { "--report", "file.txt/r.jsonl", "is a file, not a folder" },
        { "--report", "bad\0name", "NUL character" },
        { "--screenshot", "shot.bmp", "must end in .png" },
        { "--screenshot", "folder", "is a folder" },
        { "--report", "d/PlayerData.ruvask", "is the game's own PlayerData.ruvask" },
        { "--report", "d/preferences.json", "is the game's own preferences.json" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_bad_path_exits_2_before_the_game_starts_and_names_the_option(string option, string relative, string reason)
    {
        File.WriteAllText(At("file.txt"), "keep me");
        Directory.CreateDirectory(At("folder"));
        // A lone space is passed as it is; joined to the root it would no longer be a blank path.
        var path = relative == " " ? relative : At(relative);
        // A bad --data-dir takes the place of the usual one. The other options get the usable
        // folder d, so the path under test is the only bad one.
        var args = option == "--data-dir"
            ? new[] { "--headless", "--frames", "1", option, path }
            : option == "--screenshot"
                ? new[] { "--frames", "1", "--data-dir", At("d"), option, path }
                : new[] { "--headless", "--frames", "1", "--data-dir", At("d"), option, path };
        var (code, _, error) = Run(args);
        Assert.Equal(GameCommand.ExitUsage, code);
        Assert.Contains(option, error);
        Assert.Contains(reason, error);
        Assert.Equal("keep me", File.ReadAllText(At("file.txt")));
    }

    [Fact]
    public void A_report_aimed_at_the_save_file_leaves_the_save_alone()
    {
        Directory.CreateDirectory(At("d"));
        File.WriteAllBytes(At("d/PlayerData.ruvask"), [1, 2, 3]);
        // The extra "./" names the same file in other words, so comparing the two paths as plain
        // text would miss it.
        var (code, _, _) = Run("--headless", "--frames", "1", "--data-dir", At("d"), "--report", At("d/./PlayerData.ruvask"));
        Assert.Equal(GameCommand.ExitUsage, code);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(At("d/PlayerData.ruvask")));
    }
}
