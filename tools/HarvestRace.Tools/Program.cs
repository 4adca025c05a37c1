/*
 * Picks a command by the shape of the argument list and turns its result into the exit code a
 * release script can test: 0 for success, 1 for a failed screenshot check, 2 for wrong usage.
 */
using HarvestRace.Tools.Icons;
using HarvestRace.Tools.Screenshots;

namespace HarvestRace.Tools;

/// <summary>The release's helpers: the icons each platform needs, and the check of a screenshot taken by the game.</summary>
internal static class Program
{
    private const string Usage = """
        usage:
          icons OUTDIR                  draw the game's icon at every size the platforms need (PNGs, .ico, .icns)
          check-screenshot FILE.png     exit 0 when FILE is a drawn frame of a race (not blank, the HUD's colours on it)
        """;

    private static int Main(string[] args)
    {
        switch (args)
        {
            case ["icons", var folder]:
                // WriteAll is a lazy iterator, so this loop is what makes it write the files; each
                // path is printed after its file is written.
                foreach (var file in IconSet.WriteAll(folder)) Console.WriteLine(file);
                return 0;
            case ["check-screenshot", var path]:
                var verdict = ScreenshotCheck.Judge(path);
                Console.WriteLine($"{path}: {verdict.Summary}");
                return verdict.Passed ? 0 : 1;
            default:
                // The list patterns match exact lengths, so a missing or extra argument ends here
                // too.
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
