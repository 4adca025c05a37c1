/*
 * Checks how a command line turns into a RunOptions value, an exit code and text on the output and
 * error writers. The tests go through Parse, which calls GameCommand.Run with a callback that only
 * records the options it is given, so no race is played. Options that come back null mean the
 * callback was not reached, which is how help, version and refused arguments are told apart from a
 * run. The last test needs no command line: it pins the JSON text that ReportWriter.Format makes
 * from a LevelResult.
 */
using HarvestRace.Autoplay;
using HarvestRace.Desktop.CommandLine;
using HarvestRace.Desktop.Window;
using HarvestRace.Game.Level;
using HarvestRace.World.Platform;

namespace HarvestRace.Desktop.Tests.Behaviour;

public class CommandLineTests
{
    /// <summary>
    /// Code is the callback's 0 when Run reaches it, and otherwise whatever Run decides itself. A
    /// test that expects a refusal or a help text must therefore check Options for null as well as
    /// the code.
    /// </summary>
    private static (int Code, RunOptions? Options, string Output, string Error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        RunOptions? seen = null;
        var code = GameCommand.Run(args, output, error, (o, _, _) =>
        {
            seen = o;
            return 0;
        });
        return (code, seen, output.ToString(), error.ToString());
    }

    [Fact]
    public void Every_option_reaches_the_run()
    {
        // "-7" and "-" start with a dash but must be read as the values of --seed and --report,
        // not as options. Zero is a valid frame count, whereas --levels starts at 1.
        var (code, o, _, error) = Parse("--headless", "--autoplay", "--levels", "8", "--seed", "-7", "--report", "-",
            "--data-dir", "d", "--frames", "0", "--log");
        Assert.Equal(0, code);
        Assert.Equal("", error);
        // The whole object is compared, so a property not listed here has to keep its default.
        Assert.Equal(new RunOptions
        {
            Headless = true,
            Autoplay = true,
            Levels = 8,
            Seed = -7,
            Report = "-",
            DataDirectory = "d",
            Frames = 0,
            Log = true,
        }, o);
    }

    [Fact]
    public void Every_level_file_given_reaches_the_run_in_its_order()
    {
        // A repeated --level adds to the list instead of replacing the earlier file, even with
        // another option in between. The names run b then a so that a sorted list would fail.
        var (code, o, _, error) = Parse("--level", "b.json", "--autoplay", "--level", "a.json");
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Equal(["b.json", "a.json"], o!.LevelFiles);
    }

    /// <summary>
    /// Key names match in any case, and 1 is the lowest frame accepted: Escape@0 is among the
    /// refused arguments below.
    /// </summary>
    [Theory]
    [InlineData("Escape@360", Key.Escape, 360)]
    [InlineData("escape@1", Key.Escape, 1)]
    [InlineData("F3@20", Key.F3, 20)]
    public void A_scripted_press_names_a_key_and_a_frame(string text, Key key, int frame)
    {
        var (code, o, _, error) = Parse("--press", text);
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Equal(new ScriptedPress(key, frame), o!.Press);
    }

    [Theory]
    [InlineData("novice", "novice")]
    [InlineData("EXPERT", "expert")]
    [InlineData(" Novice", "novice")]
    public void The_driver_names_the_bots_profile_in_any_case(string text, string profile)
    {
        var (code, o, _, error) = Parse("--autoplay", "--driver", text);
        Assert.Equal(0, code);
        Assert.Equal("", error);
        // Same asks for the very instance that Named returns, not an equal one, so Named has to
        // hand out one shared object per profile. The " Novice" row also needs the space trimmed
        // before the lookup.
        Assert.Same(DriverProfile.Named(profile), o!.Driver);
    }

    [Fact]
    public void Without_a_driver_the_bot_is_the_expert_it_always_was()
    {
        var (_, o, _, _) = Parse("--autoplay");
        // Leaving out --driver keeps Driver null rather than filling in a profile, so code that
        // reads it has to handle null.
        Assert.Null(o!.Driver);
        Assert.Equal(DriverProfile.Expert, DriverProfile.Named("expert"));
        // Both profiles are pinned to exact figures: the expert has no delay and no aim noise.
        // Retuning either one means changing these lines too.
        Assert.Equal((0f, 0f, false), (DriverProfile.Expert.ReactionSeconds, DriverProfile.Expert.AimNoiseDegrees, DriverProfile.Expert.PlansNextFieldOnly));
        Assert.Equal((0.25f, 15f, true), (DriverProfile.Novice.ReactionSeconds, DriverProfile.Novice.AimNoiseDegrees, DriverProfile.Novice.PlansNextFieldOnly));
    }

    /// <summary>
    /// The x may be in either case. A width of 160 passes here and a width of 100 is refused below,
    /// so the smallest width allowed lies above 100 and no higher than 160.
    /// </summary>
    [Theory]
    [InlineData("800x600", 800, 600)]
    [InlineData("1024X768", 1024, 768)]
    [InlineData("160x8192", 160, 8192)]
    public void A_window_size_is_width_by_height(string text, int width, int height)
    {
        var (code, o, _, error) = Parse("--window", text);
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Equal((width, height), o!.Window);
    }

    [Fact]
    public void No_options_open_the_window_on_a_fresh_seed()
    {
        var (code, o, _, _) = Parse();
        Assert.Equal(0, code);
        // Compared with a new RunOptions rather than written-out values, so this test follows a
        // changed default instead of pinning it.
        Assert.Equal(new RunOptions(), o);
    }

    [Fact]
    public void Help_lists_every_option_and_runs_nothing()
    {
        var (code, o, output, _) = Parse("--help");
        Assert.Equal(0, code);
        Assert.Null(o);
        foreach (var name in new[] { "--headless", "--autoplay", "--driver", "--levels", "--seed", "--report", "--data-dir", "--frames", "--screenshot", "--log", "--bug-report" })
            Assert.Contains(name, output);
        // The help text must stay silent about this option; listing it there fails the test.
        Assert.DoesNotContain("--fault-in-frame", output);
        // What a player asks next: where the data and the log are, what the environment changes, what an exit code means, the keys.
        foreach (var note in new[] { "Data folder", RunDataFolder.PlayersFolder, "%LOCALAPPDATA%", "Library/Application Support", "logs/",
                     "HARVESTRACE_SOCIAL_URL", "HARVESTRACE_DESIGN_KEY", "Exit codes:", "128 + N", "Controls", "F11", "Escape" })
            Assert.Contains(note, output);
    }

    [Fact]
    public void Version_says_the_builds_version_and_runs_nothing()
    {
        var (code, o, output, _) = Parse("--version");
        Assert.Equal(0, code);
        Assert.Null(o);
        Assert.Equal(HarvestRace.Desktop.Logs.ProgramVersion.Text, output.Trim());
        // Matched against the untrimmed output, so nothing may come before the number. The pattern
        // has no end anchor: 1.2.3 and 1.2.3-beta would both pass.
        Assert.Matches(@"^\d+\.\d+\.\d+", output);
    }

    /// <summary>
    /// The rows cover malformed values, options that need a partner and options that exclude each
    /// other. 99999999999 is above int's 2147483647 and must be refused, not wrapped. 3@10 and
    /// Escape,G@10 matter because .NET's enum parsing accepts numbers and comma lists, while a
    /// press must be one key name. --headless --autoplay still needs a limit; LevelFileRunTests
    /// shows that --levels is enough of one.
    /// </summary>
    [Theory]
    [InlineData("--frames x", "--frames needs a whole number")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--frames", "--frames")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--headless --autoplay", "--headless needs --frames N")]
    [InlineData("--levels 3", "--levels needs --autoplay")]
    [InlineData("--driver novice", "--driver needs --autoplay")]
    [InlineData("--autoplay --driver pro", "--driver takes expert or novice, not 'pro'")]
    [InlineData("--autoplay --driver", "--driver")]
    [InlineData("--autoplay --levels 0", "--levels must be at least 1")]
    [InlineData("--frames -1", "--frames must be at least 0")]
    [InlineData("--headless --frames 5 --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--press Escape", "--press needs KEY@N")]
    [InlineData("--press Escape@0", "--press needs KEY@N")]
    [InlineData("--press Nope@10", "--press needs KEY@N")]
    [InlineData("--press 3@10", "--press needs KEY@N")]
    [InlineData("--press Escape,G@10", "--press needs KEY@N")]
    [InlineData("--headless --frames 5 --press Escape@2", "--press needs a window")]
    [InlineData("--window 800", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 800x-600", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 100x600", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 800x600x2", "--window needs WIDTHxHEIGHT")]
    [InlineData("--headless --frames 5 --window 800x600", "--window needs a window")]
    [InlineData("--bug-report", "--bug-report")]
    [InlineData("--bug-report out --headless --frames 5", "--bug-report writes a report and plays nothing")]
    [InlineData("--bug-report out --autoplay", "--bug-report writes a report and plays nothing")]
    [InlineData("--bug-report out --seed 3", "--bug-report writes a report and plays nothing")]
    public void Bad_arguments_exit_2_with_a_message_naming_the_option(string args, string message)
    {
        // Each row is cut at single spaces, so a row cannot hold an argument that itself contains
        // a space.
        var (code, o, _, error) = Parse(args.Split(' '));
        Assert.Equal(GameCommand.ExitUsage, code);
        Assert.Null(o);
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_report_line_holds_the_level_result_fields_in_order()
    {
        var line = ReportWriter.Format(new LevelResult(Level: 3, Win: true, Frames: 2710, SimSeconds: 45.1666666, PlayerBales: 6, UnlockedLevelAfter: 4, Seed: 1));
        // The whole line is compared, so field order counts. 45.1666666 is rounded to three
        // decimals, 45.167. No time is set here, and timeSeconds is then left out, while stars is
        // written even as 0.
        Assert.Equal("""{"level":3,"result":"win","simSeconds":45.167,"frames":2710,"playerBales":6,"unlockedLevelAfter":4,"seed":1,"stars":0}""", line);
        // The race's time and stars follow the fields a line has always held, so older readers still find theirs.
        var raced = ReportWriter.Format(new LevelResult(3, true, 2710, 45.1666666, 6, 4, 1) { TimeSeconds = 38.04449, Stars = 2 });
        Assert.EndsWith(""","seed":1,"timeSeconds":38.044,"stars":2}""", raced);
        Assert.Contains("\"result\":\"loss\"", ReportWriter.Format(new LevelResult(1, false, 1, 0.1, 0, 1, 2)));
    }
}
