/*
 * Runs the game command and exits with its result.
 */
using HarvestRace.Desktop.CommandLine;

namespace HarvestRace.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Must precede Run, so the Console.Error passed there drops unwritable messages.
        Console.SetError(TextWriter.Synchronized(new QuietWriter(Console.Error)));
        return GameCommand.Run(args, Console.Out, Console.Error);
    }
}
