/*
 * Turns the command-line arguments into a RunOptions and an exit code. Run sends the validate
 * command off first, then declares the options, parses, and stops with the usage code if the
 * parser or a custom parser recorded an error. Only then does the root action build the options,
 * and Check looks for combinations that make no sense together. What passes goes either to the bug
 * report or to the runner, whose result becomes the exit code. Custom parsers judge one value
 * alone; rules about ranges of counts and about several options belong in Check.
 */
using System.CommandLine;
using HarvestRace.Autoplay;
using HarvestRace.Desktop.Window;
using HarvestRace.World.Platform;

namespace HarvestRace.Desktop.CommandLine;

/// <summary>The program's command line: parses, checks the combination of options, then hands over to <see cref="GameRun"/>.</summary>
internal static class GameCommand
{
    /// <summary>
    /// Scripts see these numbers. Usage covers whatever is refused before anything starts,
    /// including a bug report's bad folders; a report that cannot be written is a failure.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <summary>Another copy of the game holds the data folder; nothing was touched.</summary>
    public const int ExitFolderInUse = 4;

    /// <summary>
    /// The run parameter takes the place of GameRun.Run when given, so the parsing and checks can
    /// be used without starting a game. The validate command and bug reports do not go through it.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<RunOptions, TextWriter, TextWriter, int>? run = null)
    {
        // A command of its own: checking level files starts nothing of the game.
        if (args is [ValidateCommand.Name, ..]) return ValidateCommand.Run(args[1..], output, error);
        var headless = new Option<bool>("--headless") { Description = "No window and no sound device; fixed 60 frames per simulated second, as fast as the CPU allows." };
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot drives the player's harvester and presses the HUD's buttons (start, continue, retry)." };
        // Stays null when the option is absent, which lets Check tell a driver that was asked for
        // from the default.
        var driver = new Option<DriverProfile?>("--driver")
        {
            Description = "With --autoplay: how well the bot drives (default: expert). The novice reacts 0.25 s late, aims up to 15° off and plans only to the next field.",
            HelpName = DriverProfile.Names,
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // Named ignores case and surrounding spaces, so "Expert" and "expert" give the
                // same profile.
                if (DriverProfile.Named(text) is { } profile) return profile;
                // The recorded error makes Run stop before the action, so the null returned here
                // is not mistaken for an absent option.
                r.AddError($"--driver takes {string.Join(" or ", DriverProfile.All.Select(p => p.Name))}, not '{text}'.");
                return null;
            },
        };
        var levels = WholeNumber("--levels", "With --autoplay: quit after N level results.", "N");
        var seed = WholeNumber("--seed", "Seed of every random draw (default: a fresh one, named in the report).", "S");
        var report = new Option<string?>("--report") { Description = "Write one JSON line per level result to FILE ('-' for standard output).", HelpName = "FILE|-" };
        var dataDir = new Option<string?>("--data-dir") { Description = "The persistent data folder (save file, preferences, analytics queue). Without it, --headless, --autoplay and --level runs use a fresh temporary folder.", HelpName = "DIR" };
        // Each file needs its own --level: in "--level a b" only a is taken, and b is left over as
        // an argument the parser refuses.
        var level = new Option<string[]>("--level")
        {
            Description = "Play this level file from disk instead of the shipped levels (repeat it for more, played in the order given). Files with errors are refused with their messages; the others play. 'validate FILE...' checks files without playing.",
            HelpName = "FILE",
            AllowMultipleArgumentsPerToken = false,
        };
        // Zero is allowed here, unlike for --levels; Check refuses only negative counts.
        var frames = WholeNumber("--frames", "Run N frames, then quit (headless or windowed).", "N");
        var screenshot = new Option<string?>("--screenshot") { Description = "Windowed: save the last frame as a PNG.", HelpName = "FILE" };
        var frameLog = new Option<string?>("--frame-log") { Description = "Windowed: write each frame's work time and its parts (simulation, grass, shapes, effects, UI, present, GC) to FILE as CSV.", HelpName = "FILE" };
        var log = new Option<bool>("--log") { Description = "Copy the game's log to standard error, even after the game switches its output off." };
        var press = new Option<ScriptedPress?>("--press")
        {
            Description = "Windowed, for screenshots: tap KEY as a player would, in the first frame from N on in which a race runs (for example Escape@600 pauses an --autoplay race).",
            HelpName = "KEY@N",
            CustomParser = r => ParsePress(r.Tokens.Count > 0 ? r.Tokens[0].Value : "", r.AddError),
        };

        var window = new Option<(int Width, int Height)?>("--window")
        {
            Description = "Windowed: open the window at WIDTHxHEIGHT pixels (default 1280x720), for screenshots at other sizes.",
            HelpName = "WxH",
            CustomParser = r => ParseWindowSize(r.Tokens.Count > 0 ? r.Tokens[0].Value : "", r.AddError),
        };

        var replay = new Option<string?>("--replay")
        {
            Description = "Play a replay (for example replays/last-race.replay in the data folder) in the window or with --headless, checking every state hash it holds; a race that comes out differently stops, naming the frame. In the window: P pauses, 1, 2 and 4 set the speed, Escape quits.",
            HelpName = "FILE",
        };

        var bugReport = new Option<string?>("--bug-report")
        {
            Description = "Write a bug report into DIR and print its path, instead of playing: one zip with the last race's replay, the log files (with the newest crash reports), the preferences, the save, the records and the system's facts. Nothing is sent anywhere. Takes --data-dir too.",
            HelpName = "DIR",
        };

        // Not for players: how the crash report is seen working from outside.
        var faultInFrame = WholeNumber("--fault-in-frame", "Throw an error in frame N.", "N");
        // Left out of the help text but parsed like the others.
        faultInFrame.Hidden = true;

        var root = new RootCommand("HarvestRace: a 3D arcade harvesting race.")
        {
            headless, autoplay, driver, levels, seed, report, dataDir, frames, screenshot, frameLog, log, press, window, replay, bugReport, faultInFrame,
        };

        HelpNotes.AddTo(root);
        VersionAction.AddTo(root);

        // No response files: "@name" is an ordinary argument, and no file's lines end up in a message.
        root.Options.Add(level);
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Parser errors are printed here rather than by the library, so they share the form and
        // the exit code of the problems Check finds.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine("error: " + e.Message);
            error.WriteLine("Try --help.");
            return ExitUsage;
        }

        var runner = run ?? GameRun.Run;
        // Runs only from Invoke below, and not when help or the version was asked for, since those
        // bring actions of their own.
        root.SetAction(p =>
        {
            // Options that were not given come out as null or false, which Check depends on. An
            // empty list of level files is turned into null for the same reason, so that "no
            // --level" looks the same as in a fresh RunOptions.
            var options = new RunOptions
            {
                Headless = p.GetValue(headless),
                Autoplay = p.GetValue(autoplay),
                Driver = p.GetValue(driver),
                Levels = p.GetValue(levels),
                Seed = p.GetValue(seed),
                Report = p.GetValue(report),
                DataDirectory = p.GetValue(dataDir),
                LevelFiles = p.GetValue(level) is { Length: > 0 } files ? files : null,
                Frames = p.GetValue(frames),
                Screenshot = p.GetValue(screenshot),
                FrameLog = p.GetValue(frameLog),
                Log = p.GetValue(log),
                Press = p.GetValue(press),
                Window = p.GetValue(window),
                FaultInFrame = p.GetValue(faultInFrame),
                Replay = p.GetValue(replay),
                BugReport = p.GetValue(bugReport),
            };
            var problems = Check(options);
            // The bug report is written instead of a game run, so the runner is not called at all;
            // it gets the same two writers.
            if (problems.Count == 0) return options.BugReport is { } folder ? BugReportCommand.Run(folder, options.DataDirectory, output, error) : runner(options, output, error);
            foreach (var problem in problems) error.WriteLine("error: " + problem);
            error.WriteLine("Try --help.");
            return ExitUsage;
        });
        // An error nothing caught reaches the program's crash report, not a bare trace on the console.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>
    /// Builds an option whose value is null when absent, so that an explicit 0 can be told apart
    /// from nothing. It accepts the whole int range, and the callers' limits are checked later in
    /// Check.
    /// </summary>
    private static Option<int?> WholeNumber(string name, string description, string helpName) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // The invariant culture and the narrow style keep the result the same on every
            // machine: "-3" parses and is left to Check, while "1,000", " 5" and "3000000000" (too
            // large for an int) are refused.
            if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n)) return n;
            r.AddError($"{name} needs a whole number from {int.MinValue} to {int.MaxValue}, not '{text}'.");
            return null;
        },
    };

    internal static ScriptedPress? ParsePress(string text, Action<string> error)
    {
        // With the last @ as the split, a second one stays in the name part and fails the
        // letter-or-digit test. The test for at > 0 below must come first, as it also guards
        // text[0] against an empty string.
        var at = text.LastIndexOf('@');
        // A name only: the enum parser would also take numbers and comma lists.
        if (at > 0 && char.IsLetter(text[0]) && text[..at].All(char.IsLetterOrDigit)
            && Enum.TryParse<Key>(text[..at], ignoreCase: true, out var key) && Enum.IsDefined(key)
            && int.TryParse(text[(at + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var frame)
            && frame >= 1)
            return new ScriptedPress(key, frame);
        error($"--press needs KEY@N with N from 1 (for example Escape@600), not '{text}'; keys: {string.Join(", ", Enum.GetNames<Key>())}.");
        return null;
    }

    /// <summary>The smallest and largest window the option takes, per side.</summary>
    private const int MinWindowSide = 160, MaxWindowSide = 8192;

    /// <summary>
    /// Reads WxH, or reports an error and returns null. "800x600" gives two parts and passes; "800"
    /// gives one and "800x600x2" three, so both fail. Signs and spaces are refused by the number
    /// style, and "800x100" by the smallest side of 160.
    /// </summary>
    internal static (int Width, int Height)? ParseWindowSize(string text, Action<string> error)
    {
        var parts = text.Split('x', 'X');
        var style = System.Globalization.NumberStyles.None;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (parts.Length == 2 && int.TryParse(parts[0], style, culture, out var w) && int.TryParse(parts[1], style, culture, out var h)
            && w is >= MinWindowSide and <= MaxWindowSide && h is >= MinWindowSide and <= MaxWindowSide)
            return (w, h);
        error($"--window needs WIDTHxHEIGHT, each from {MinWindowSide} to {MaxWindowSide} (for example 800x600), not '{text}'.");
        return null;
    }

    /// <summary>Combinations the parser cannot judge alone.</summary>
    internal static List<string> Check(RunOptions o)
    {
        // Problems are gathered rather than returned one at a time, so the player sees them
        // together; an empty list means the run may start.
        var problems = new List<string>();
        // An absent count is null, which matches neither this pattern nor the next, so only values
        // really given are judged.
        if (o.Levels is < 1) problems.Add($"--levels must be at least 1 (got {o.Levels}).");
        if (o.Frames is < 0) problems.Add($"--frames must be at least 0 (got {o.Frames}).");
        // Compares with null instead of a profile, so even naming the default driver is refused
        // without --autoplay.
        if (o.Driver is not null && !o.Autoplay) problems.Add("--driver needs --autoplay: it says how the bot drives.");
        if (o.Levels is not null && !o.Autoplay) problems.Add("--levels needs --autoplay: only the bot's results are counted.");
        // These four act on a window, which a headless run does not open; each gets a message of
        // its own.
        if (o.Headless && o.Screenshot is not null) problems.Add("--screenshot needs a window; leave out --headless.");
        if (o.Headless && o.FrameLog is not null) problems.Add("--frame-log needs a window; leave out --headless.");
        if (o.Headless && o.Press is not null) problems.Add("--press needs a window; leave out --headless.");
        if (o.Headless && o.Window is not null) problems.Add("--window needs a window; leave out --headless.");
        // A replay brings its own input, seed and data, so options that would supply them are
        // refused. --headless, --frames and --window remain free to go with it.
        if (o.Replay is not null)
        {
            if (o.Autoplay) problems.Add("--replay plays the recorded input; leave out --autoplay.");
            if (o.Seed is not null) problems.Add("--replay plays with the recorded seed; leave out --seed.");
            if (o.DataDirectory is not null) problems.Add("--replay plays in a fresh temporary data folder filled from the replay; leave out --data-dir.");
            if (o.Press is not null) problems.Add("--replay plays the recorded keys; leave out --press.");
        }
        // Comparing with options that hold just the two allowed values catches whatever else was
        // set, without naming it; this relies on RunOptions comparing by value. The else keeps
        // "--bug-report DIR --headless" to this one message, as asking for --frames there would
        // mislead. Otherwise a headless run needs something that ends it: "--headless --autoplay"
        // is refused, "--headless --frames 0" passes.
        if (o.BugReport is not null && o != new RunOptions { BugReport = o.BugReport, DataDirectory = o.DataDirectory })
            problems.Add("--bug-report writes a report and plays nothing: it takes only --data-dir beside it.");
        else if (o.Headless && o.Frames is null && o.Levels is null && o.Replay is null)
            problems.Add("--headless needs --frames N, --autoplay --levels N or --replay FILE; nothing else would end the run.");
        return problems;
    }
}
