/*
 * Starts the benchmarks program as child processes and compares the files they write. The same
 * seven seeded races run once on one job and once on three, each into its own folder under a
 * shared temporary directory. Exit code, race lines and summary table must then match exactly, so
 * the number of jobs may not influence results or their order.
 */
using System.Diagnostics;

namespace HarvestRace.Benchmarks.Tests.Behaviour;

/// <summary>The sweep as a level designer runs it: its own process, its own worker processes.</summary>
public sealed class SweepJobsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-sweep-test-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_same_races_give_the_same_table_and_race_lines_on_one_job_and_on_several()
    {
        // Seven races over levels 5, 1 and 2 (level 5 three times); the highest level goes out first.
        var one = Sweep("one", jobs: 1);
        var three = Sweep("three", jobs: 3);

        Assert.Equal(one.Code, three.Code);
        var races = File.ReadAllLines(Path.Combine(one.Dir, "races.csv"));
        // One header line plus one line for each of the seven races.
        Assert.Equal(1 + 7, races.Length);
        Assert.Equal(races, File.ReadAllLines(Path.Combine(three.Dir, "races.csv")));
        Assert.Equal(File.ReadAllText(Path.Combine(one.Dir, "sweep.csv")), File.ReadAllText(Path.Combine(three.Dir, "sweep.csv")));
    }

    private (int Code, string Dir) Sweep(string name, int jobs)
    {
        var dir = Path.Combine(_dir, name);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "HarvestRace.Benchmarks.dll"), "sweep", "--races", "7", "--levels", "5,1,2", "--seed", "3", "--jobs", jobs.ToString(System.Globalization.CultureInfo.InvariantCulture), "--out", dir])
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs; a child that fills an unread pipe would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the sweep on {jobs} jobs did not finish");
        }
        // Codes 0 and 1 both count as a finished sweep, and the caller compares them.
        Assert.True(process.ExitCode is 0 or 1, $"sweep exit {process.ExitCode}: {output.Result}\n{error.Result}");
        return (process.ExitCode, dir);
    }
}
