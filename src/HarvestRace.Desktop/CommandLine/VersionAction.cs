using System.CommandLine;
using System.CommandLine.Invocation;
using HarvestRace.Desktop.Logs;

namespace HarvestRace.Desktop.CommandLine;

/// <summary>--version: the game's own version, whichever program hosts the command line (a test host has its own).</summary>
internal sealed class VersionAction : SynchronousCommandLineAction
{
    public static void AddTo(RootCommand root) => root.Options.OfType<VersionOption>().Single().Action = new VersionAction();

    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine(ProgramVersion.Text);
        return 0;
    }
}
