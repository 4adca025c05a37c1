/*
 * Extends the standard `--help` output with fixed notes on folders, environment variables, exit
 * codes and controls. `AddTo` swaps the root command's help action for a `HelpNotes` that keeps
 * the previous action. When help is asked for, `Invoke` runs that kept action first, then writes
 * the result of `Text` to the same configured output. It must be hooked up before the command line
 * is invoked, or help appears without the notes.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;

namespace HarvestRace.Desktop.CommandLine;

/// <summary>What --help says after the options: where the data and the log live, the environment, the exit codes and the controls.</summary>
internal sealed class HelpNotes(SynchronousCommandLineAction options) : SynchronousCommandLineAction
{
    /// <summary>Puts the notes after the help of <paramref name="root"/>'s help option.</summary>
    public static void AddTo(RootCommand root)
    {
        // `Single` throws unless the root holds exactly one help option, so a missing or doubled
        // one shows at start-up.
        var help = root.Options.OfType<HelpOption>().Single();
        // The old action is captured before the property is overwritten, so the wrapper calls it
        // and not itself. An action of another kind is left in place, without notes. A second call
        // would wrap the wrapper and print the notes twice.
        if (help.Action is SynchronousCommandLineAction standard) help.Action = new HelpNotes(standard);
    }

    public override int Invoke(ParseResult parseResult)
    {
        var code = options.Invoke(parseResult);
        var output = parseResult.InvocationConfiguration.Output;
        // `PlayersFolder` only works out a path and creates nothing, so asking for help leaves the
        // disk alone. It is the default folder even when `--data-dir` is given.
        output.Write(Text(RunDataFolder.PlayersFolder));
        return code;
    }

    /// <summary>
    /// With `$$`, only doubled braces interpolate. The blank last line makes the text end in a line
    /// break, which `Write` does not add. Everything but the folder is typed by hand, so keep it in
    /// step with the code: `QuitSignals` gives 128 + 15 = 143 for SIGTERM, as listed here.
    /// </summary>
    internal static string Text(string defaultDataFolder) => $$"""
        Data folder (--data-dir overrides it; here: {{defaultDataFolder}}):
          Linux    $XDG_DATA_HOME/HarvestRace, or ~/.local/share/HarvestRace
          Windows  %LOCALAPPDATA%\HarvestRace
          macOS    ~/Library/Application Support/HarvestRace
          It holds the save (PlayerData.ruvask), preferences.json, the analytics queues and logs/: harvestrace.log
          (the game's log, at most 1 MB, with three older ones beside it) and crash-TIME.log, one per error that
          stopped the game; bug-reports/ holds the last 10 zips of the pause panel's "Report a problem". Attach
          one of those (or the zip --bug-report DIR writes) to a bug report; nothing is ever sent by the game.

        Environment variables:
          HARVESTRACE_SOCIAL_URL, HARVESTRACE_SOCIAL_KEY  where and with which key the social analytics queue is sent (https)
          HARVESTRACE_DESIGN_URL, HARVESTRACE_DESIGN_KEY  the same for the design analytics queue; without them nothing is sent
          XDG_DATA_HOME                                   Linux: the folder the default data folder is in
          DISPLAY                                         Linux: the X display the window opens on

        Exit codes:
          0        the run ended as asked (frames or levels done, or the player quit)
          1        the game could not start, its report or screenshot could not be written, or an error stopped it
                   (the crash report's path is said on standard error)
          2        a bad option or path
          3        no display to open the window on
          4        another copy of the game is running on the same data folder; nothing was touched
          128 + N  ended by signal N (SIGTERM 143, SIGINT 130, SIGHUP 129) through the game's own quit

        Controls (keys rebindable under Settings, Keys):
          Mouse drag (or touch) on the field       the joystick appears under the press and steers
          Arrows / WASD or a gamepad stick         steer
          Arrows, Tab, D-pad; Enter, Space, A      move the highlight in panels; press
          Escape, gamepad B or Back                back one step (settings, pause panel, race); on the menu, asks to quit
          Escape, P, Pause button, gamepad start   pause a race (resume, restart, settings, quit)
          F11                                      fullscreen on and off
          F3                                       developer overlay; G throws the trolleys' bales off (with the
                                                   overlay on or --log)

        """;
}
