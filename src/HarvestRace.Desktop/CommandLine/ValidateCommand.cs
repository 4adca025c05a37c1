/*
 * Runs the level loader over the files named on the command line and turns its findings into text
 * and an exit code. Run stops with the usage code when parsing fails; otherwise invoking the
 * parsed command reaches Check through its action, and Check's return value becomes the exit code.
 */
using System.CommandLine;
using HarvestRace.Game.Level;

namespace HarvestRace.Desktop.CommandLine;

/// <summary>`validate FILE...`: checks level files as the game would load them, without starting it.</summary>
internal static class ValidateCommand
{
    public const string Name = "validate";

    /// <summary>Parses the arguments after the command's name, then checks each file.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var files = new Argument<string[]>("FILE") { Description = "Level files to check.", Arity = ArgumentArity.OneOrMore };
        var command = new Command(Name, "Check level files: prints every problem (file: field: reason); exit code 1 when there is any.") { files };
        command.SetAction(p => Check(p.GetValue(files) ?? [], output));
        // With no token replacer, an argument that starts with @ stays a plain file name instead
        // of being expanded as a response file.
        var parsed = command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine("error: " + e.Message);
            error.WriteLine("Try validate --help.");
            return GameCommand.ExitUsage;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    private static int Check(IReadOnlyList<string> files, TextWriter output)
    {
        var problems = 0;
        foreach (var file in files)
        {
            // Loading one file at a time ties the errors and the level in the set to that file.
            var set = LevelLoader.LoadFiles([file]);
            foreach (var e in set.Errors) output.WriteLine(e);
            problems += set.Errors.Count;
            if (set.Levels is [var level]) output.WriteLine($"{file}: ok (\"{level.Name}\")");
        }
        // The file count includes the good ones: two files with 0 and 3 errors give "3 problem(s)
        // in 2 file(s)".
        if (problems > 0) output.WriteLine($"{problems} problem(s) in {files.Count} file(s)");
        return problems > 0 ? GameCommand.ExitFailure : GameCommand.ExitOk;
    }
}
