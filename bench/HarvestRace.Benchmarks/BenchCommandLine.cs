/*
 * Turns the bench program's arguments into typed settings and hands them to one of four runners,
 * whose return value becomes the exit code. Run builds the command tree anew, parses, and stops at
 * parse errors before a runner starts, so validators and custom parsers need only call AddError to
 * block a bad value. Seed, Count and Program build the options that several commands share. An
 * option object is also the key its value is read by, so the object added to a command must be the
 * one its action captures.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using HarvestRace.Autoplay;
using HarvestRace.Benchmarks.Frames;
using HarvestRace.Benchmarks.KillLoop;
using HarvestRace.Benchmarks.Soak;
using HarvestRace.Benchmarks.Sweep;

namespace HarvestRace.Benchmarks;

/// <summary>
/// The bench program's own commands (soak, kill-loop, sweep, frames), parsed as the game parses its options: a
/// mistyped option or a value that is not a number is an error with exit code 2, never a silent default.
/// </summary>
public static class BenchCommandLine
{
    /// <summary>
    /// Kill-loop and frames return the same number when they find no program to run.
    /// </summary>
    public const int ExitUsage = 2;

    /// <summary>
    /// Repeats the names given to the Command constructors below; a command added or renamed there
    /// needs the same change here.
    /// </summary>
    public static readonly string[] Commands = ["soak", "kill-loop", "sweep", "frames"];

    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        // These writers get the parse errors and the library's own text, such as help. Kill-loop
        // and frames write to Console directly, so a writer passed in does not capture their
        // results.
        output ??= Console.Out;
        error ??= Console.Error;
        var root = new RootCommand("HarvestRace benchmarks: BenchmarkDotNet entries (--filter ...) and these commands.")
        {
            Soak(), KillLoop(), Sweep(), Frames(),
        };
        // No response files, as in the game: "@name" is an ordinary argument.
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Checked before Invoke, which would otherwise answer the errors in the library's own way
        // and not with ExitUsage.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine("error: " + e.Message);
            error.WriteLine("Try --help.");
            return ExitUsage;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    private static Command Soak()
    {
        var results = Count("--results", 500, "Level results to play.");
        var seed = Seed();
        var command = new Command("soak", "Plays N level results headless with the bot and checks that nothing leaks.") { results, seed };
        command.SetAction(p => SoakCommand.Run(p.GetValue(results), p.GetValue(seed)));
        return command;
    }

    private static Command KillLoop()
    {
        var kills = Count("--kills", 300, "SIGKILLs to send.");
        var seed = Seed();
        var longest = Count("--longest-ms", 2500, "The latest moment of a kill after the start, in ms (at least 200).");
        // Added to the at-least-1 check from Count. The kill moment is drawn with random.Next(150,
        // longest), which throws when the upper bound is below 150; at 200 the draw still has 150
        // to 199 to choose from.
        longest.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 200) r.AddError("--longest-ms must be at least 200.");
        });
        var program = Program("The program to run (default: the Desktop build beside this one).");
        var command = new Command("kill-loop", "Kills the real program at random moments and checks the save, the lock and the queues after each kill.")
        {
            kills, seed, longest, program,
        };
        command.SetAction(p => KillLoopCommand.Run(new KillLoopSettings(p.GetValue(kills), p.GetValue(seed), p.GetValue(longest), p.GetValue(program))));
        return command;
    }

    private static Command Sweep()
    {
        // Nullable so that the runner can tell "not given" from a number, because the default
        // depends on --throughput.
        var races = new Option<int?>("--races") { Description = "Races to play (default 1000; with --throughput, 48 per job).", HelpName = "N" };
        races.Validators.Add(AtLeastOne);
        var seed = Seed();
        var jobs = Count("--jobs", Environment.ProcessorCount, "Worker processes (default: one per core).");
        var levels = new Option<int[]?>("--levels")
        {
            Description = "A comma list of shipped level numbers (default: every level).",
            HelpName = "1,2,..",
            CustomParser = r => LevelList(r),
        };
        var outDir = new Option<string>("--out") { Description = "The folder for sweep.txt, sweep.csv, races.csv and sweep.png.", HelpName = "DIR", DefaultValueFactory = _ => "sweep" };
        var throughput = new Option<bool>("--throughput") { Description = "Races per second on one job and on every core, side by side." };
        var rounds = Count("--rounds", 1, "With --throughput: pairs of passes, judged by the median round.");
        var check = new Option<bool>("--check") { Description = "With --throughput: exit 1 when every core gives less than 0.75 x cores x the one-job rate." };
        var driver = new Option<DriverProfile>("--driver")
        {
            Description = "How well the bot drives (default: expert).",
            HelpName = DriverProfile.Names,
            DefaultValueFactory = _ => DriverProfile.Expert,
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (DriverProfile.Named(text) is { } profile) return profile;
                // AddError makes Run stop, so the Expert returned after it only satisfies the
                // parser's signature and is not raced with.
                r.AddError($"--driver takes {string.Join(" or ", DriverProfile.All.Select(p => p.Name))}, not '{text}'.");
                return DriverProfile.Expert;
            },
        };
        var sessions = new Option<bool>("--sessions") { Description = "Play the races in sessions of 20 as a player plays them: continue after a win, retry after a loss, a pause-panel restart in 1 race of 10." };
        var command = new Command("sweep", "A balance sweep for level designers: seeded autoplay races over the shipped levels, checked race by race.")
        {
            races, seed, jobs, levels, outDir, throughput, rounds, check, driver, sessions,
        };
        // Rules between two options belong to the command, as an option's own validator sees just
        // its own result.
        command.Validators.Add(r =>
        {
            if (r.GetValue(check) && !r.GetValue(throughput)) r.AddError("--check needs --throughput.");
            // --rounds has a default, so its value cannot show whether it was typed; Implicit can.
            // Even "--rounds 1" without --throughput is therefore an error.
            if (r.GetResult(rounds) is { Implicit: false } && !r.GetValue(throughput)) r.AddError("--rounds needs --throughput.");
        });
        // A missing or empty level list becomes null here, so the runner has a single form of "no
        // levels chosen" to handle.
        command.SetAction(p => SweepCommand.Run(new SweepSettings
        {
            Races = p.GetValue(races),
            Seed = p.GetValue(seed),
            Jobs = p.GetValue(jobs),
            Levels = p.GetValue(levels) is { Length: > 0 } given ? given : null,
            Out = p.GetValue(outDir)!,
            Throughput = p.GetValue(throughput),
            Rounds = p.GetValue(rounds),
            Check = p.GetValue(check),
            Driver = p.GetValue(driver)!,
            Sessions = p.GetValue(sessions),
        }));
        return command;
    }

    private static Command Frames()
    {
        var frames = Count("--frames", 1200, "Frames counted per level, after its first second.");
        var levels = new Option<(int First, int Last)>("--levels")
        {
            Description = "The levels to play: A-B or one number (default 1-8).",
            HelpName = "A-B",
            DefaultValueFactory = _ => (1, 8),
            CustomParser = r => LevelRange(r),
        };
        var seed = Seed();
        var program = Program("The program to run: the .dll or the published executable (default: the Release build of src/HarvestRace.Desktop).");
        var keep = new Option<string?>("--keep") { Description = "Copy each level's frame log to DIR.", HelpName = "DIR" };
        var command = new Command("frames", "Plays each level in the real program's window with the bot and prints its frame times. Needs a display.")
        {
            frames, levels, seed, program, keep,
        };
        command.SetAction(p =>
        {
            // Both ends are included: (3, 3) plays level 3 alone.
            var (first, last) = p.GetValue(levels);
            return FrameBenchCommand.Run(new FrameBenchSettings(p.GetValue(frames), first, last, p.GetValue(seed), p.GetValue(program), p.GetValue(keep)));
        });
        return command;
    }

    /// <summary>
    /// Gives a new option at each call, one for each command. The fixed default makes runs without
    /// --seed start from the same seed.
    /// </summary>
    private static Option<int> Seed() => new("--seed")
    {
        Description = "Seed of every random draw.",
        HelpName = "S",
        DefaultValueFactory = _ => 1,
    };

    /// <summary>
    /// An option for a whole number from 1 up. The fallback itself is not checked, since AtLeastOne
    /// skips defaults.
    /// </summary>
    private static Option<int> Count(string name, int fallback, string description)
    {
        var option = new Option<int>(name) { Description = description, HelpName = "N", DefaultValueFactory = _ => fallback };
        option.Validators.Add(AtLeastOne);
        return option;
    }

    /// <summary>
    /// Null when not given; each runner then looks for its own default. Kill-loop takes the build
    /// beside this program, while frames climbs the parent folders to the one with the solution
    /// file.
    /// </summary>
    private static Option<string?> Program(string description) => new("--program") { Description = description, HelpName = "PATH" };

    private static void AtLeastOne(OptionResult r)
    {
        if (r.Implicit) return;
        // Read as object because the validator serves both Option<int> and Option<int?>: a boxed
        // int? with a value is a plain int. "--kills 0" gives "--kills must be at least 1 (got
        // 0)."
        var value = r.GetValueOrDefault<object?>();
        if (value is int n && n < 1) r.AddError($"{r.IdentifierToken?.Value} must be at least 1 (got {n}).");
    }

    /// <summary>
    /// Parses "1, 3,,5" to [1, 3, 5]: blanks are trimmed and empty parts dropped, while order and
    /// duplicates stay. There is no upper limit here.
    /// </summary>
    private static int[]? LevelList(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var levels = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // NumberStyles.None allows digits only, so "+2" and "-2" fail; one bad part rejects
            // the whole list.
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                r.AddError($"--levels needs level numbers from 1, separated by commas, not '{text}'.");
                return null;
            }
            levels.Add(n);
        }
        // Reached with no numbers when the text is empty or only commas.
        if (levels.Count == 0) r.AddError("--levels needs at least one level number.");
        return [.. levels];
    }

    /// <summary>
    /// Parses "4" to (4, 4) and "2-5" to (2, 5). "5-2" fails the order check, "1-2-3" has too many
    /// parts, and "-3" splits into an empty first part that is no number.
    /// </summary>
    private static (int, int) LevelRange(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var parts = text.Split('-');
        if (parts.Length is 1 or 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var first) && first >= 1
            && (parts.Length == 1 || int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out _)))
        {
            // The parse cannot fail, because the condition above has already accepted the same
            // text. It is repeated since a single number leaves no second value to take from
            // there.
            var last = parts.Length == 1 ? first : int.Parse(parts[1], CultureInfo.InvariantCulture);
            if (last >= first) return (first, last);
        }
        r.AddError($"--levels needs A-B with 1 <= A <= B, or one level number, not '{text}'.");
        // Only fills the return type; the error just added keeps the command from running.
        return (1, 1);
    }
}
