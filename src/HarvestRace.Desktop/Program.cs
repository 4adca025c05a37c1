/*
 * Runs the command line through GameCommand; an exception that escapes it becomes the exit code
 * CrashReport.Report returns.
 */
using HarvestRace.Desktop.CommandLine;
using HarvestRace.Desktop.Logs;
using HarvestRace.Desktop.Window;

namespace HarvestRace.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        ParentConsole.AttachOnWindows();
        // Must precede the calls below: each is handed Console.Error as it stands then, so they
        // share this synchronized wrapper.
        Console.SetError(TextWriter.Synchronized(new QuietWriter(Console.Error)));
        CrashReport.CatchUnhandled(Console.Error);
        try
        {
            return GameCommand.Run(args, Console.Out, Console.Error);
        }
        catch (Exception e)
        {
            return CrashReport.Report(e, Console.Error);
        }
    }
}
