/*
 * Starts the built program under dotnet with the given arguments and returns its exit code with
 * all it wrote to both output streams; a run past the timeout is killed with its children and
 * fails the test.
 */
using System.Diagnostics;

namespace HarvestRace.Desktop.Tests;

/// <summary>Runs the built program in its own process, so every run starts from clean class-wide state.</summary>
internal static class ProgramRunner
{
    public static (int Code, string Output, string Error) Run(TimeSpan timeout, params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "HarvestRace.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained from the start: a child blocked on a full pipe would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish: " + string.Join(' ', args));
        }
        return (process.ExitCode, output.Result, error.Result);
    }
}
