using HarvestRace.Desktop.CommandLine;

namespace HarvestRace.Desktop;

internal static class Program
{
    private static int Main(string[] args) => GameCommand.Run(args, Console.Out, Console.Error);
}
