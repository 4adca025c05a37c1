using System.Text.Json;

namespace HarvestRace.Benchmarks.Sweep;

/// <summary>
/// `sweep-worker`: one process of the sweep. Reads jobs (<see cref="SweepJob"/>) as lines on standard input and
/// answers each with one JSON line on standard output, the list of its races' outcomes, until its input ends; then it names its processor seconds. One game at a time; parallel races run in separate
/// processes, so no race can see another's state, whatever the game keeps per thread or per process.
/// </summary>
public static class SweepWorker
{
    /// <param name="replays">Where a race that breaks a rule writes its replay; none keeps no replays.</param>
    public static int Run(string? replays = null)
    {
        var dataDir = Directory.CreateTempSubdirectory("hr-sweep-").FullName;
        try
        {
            string? line;
            while ((line = Console.In.ReadLine()) is not null)
            {
                if (SweepJob.Parse(line) is not { } job)
                {
                    Console.Error.WriteLine($"sweep-worker: not a race: '{line}'");
                    return 2;
                }
                var outcomes = SweepRace.PlaySession(job.Level, job.Seed, dataDir, job.Driver, job.Races, job.Restarts, replays);
                Console.Out.WriteLine(JsonSerializer.Serialize(outcomes));
                Console.Out.Flush();
            }
            // What the races cost in processor time and collections, for the throughput figures.
            Console.Out.WriteLine(WorkerCost.Measure().ToLine());
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
