using System.Diagnostics;

namespace HarvestRace.Desktop.Tests;

/// <summary>Runs the built program in its own process, so every run starts from clean class-wide state.</summary>
internal static class ProgramRunner
{
    public static (int Code, string Output, string Error) Run(TimeSpan timeout, params string[] args) =>
        RunAs(timeout, null, args);

    /// <param name="userData">The user's data directory the child sees; a fresh empty one when none.</param>
    public static (int Code, string Output, string Error) RunAs(TimeSpan timeout, string? userData, params string[] args)
    {
        using var process = Process.Start(StartInfo(args, userData))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish: " + string.Join(' ', args));
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// The program with <paramref name="args"/>, its output redirected. Every signal starts at its default action,
    /// whatever the test run inherited (a shell that started it with '&amp;' ignores SIGINT, and so would the child),
    /// and the user's data directory is a scratch folder, so a run given no --data-dir still never reaches the
    /// player's own.
    /// </summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string? userData = null)
    {
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--default-signal");
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "HarvestRace.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = userData ?? ScratchEngine.Folder();
        return start;
    }
}
