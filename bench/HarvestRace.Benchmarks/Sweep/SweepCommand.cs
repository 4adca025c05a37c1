using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using HarvestRace.Autoplay;
using HarvestRace.Game.Level;

namespace HarvestRace.Benchmarks.Sweep;

/// <summary>
/// `sweep [--races N] [--seed S] [--jobs J] [--levels 1,2,..] [--driver expert|novice] [--sessions] [--out DIR]`: a
/// balance sweep for level designers; `--driver` picks the bot's profile, `--sessions` plays the races in sessions
/// as a player plays them (see <see cref="SweepRace.PlaySession"/>), each starting at the next listed level.
/// Plays N seeded autoplay races spread evenly over the shipped levels, or the listed ones (race i plays the
/// (i mod L)-th level with seed S + i div L), on
/// J worker processes (default: one per core), with a progress bar; prints the per-level table and writes it as
/// text and CSV, every race as CSV, and a chart of win % and race length by level. The same races give the same
/// table whatever J is. Exit code 1 when a race broke a rule the sweep checks.
/// `sweep --throughput [--races N] [--rounds R] [--check]`: races per second with one job and with every core, side by side;
/// exit code 1 when the races came out differently, or with --check when every core falls short of the target.
/// </summary>
public static class SweepCommand
{
    /// <summary>Every core should give at least this share of cores x the one-job rate.</summary>
    private const double ThroughputTarget = 0.75;

    /// <summary>Races in one session of `--sessions`.</summary>
    public const int SessionRaces = 20;

    public static int Run(SweepSettings settings)
    {
        var cores = Environment.ProcessorCount;
        var (jobs, seed, rounds) = (settings.Jobs, settings.Seed, settings.Rounds);
        var shipped = LevelLoader.LoadShipped().Levels.Count;
        var levels = settings.Levels is { } given ? Levels(given, shipped) : [.. Enumerable.Range(1, shipped)];
        if (levels is null) return BenchCommandLine.ExitUsage;
        var throughput = settings.Throughput;
        var races = settings.Races ?? (throughput ? 48 : 1000);
        if (throughput) return Throughput(races, seed, levels, cores, rounds, settings.Check);
        var driver = settings.Driver;
        var sessions = settings.Sessions;

        var outDir = settings.Out;
        Directory.CreateDirectory(outDir);
        var what = sessions
            ? $"{races} races in sessions of {SessionRaces} (continue after a win, retry after a loss, a pause-panel restart in 1 race of {SweepRace.RestartEvery}) starting at levels {string.Join(",", levels)}"
            : $"{races} races over levels {string.Join(",", levels)}";
        Console.WriteLine($"sweep: {what}, driver {driver.Name}, seeds from {seed}, {jobs} jobs ({cores} cores; load {Load()})");
        var watch = Stopwatch.StartNew();
        // Races that break a rule leave their replay here, to be watched in the window.
        var replays = Path.GetFullPath(Path.Combine(outDir, "replays"));
        var outcomes = Play(sessions ? Sessions(races, seed, levels, driver) : Races(races, seed, levels, driver), jobs, progress: true, replays);
        var wall = watch.Elapsed;

        var table = new SweepTable(outcomes);
        var simulated = outcomes.Sum(o => o.SimSeconds);
        var text = $"driver: {driver.Name}{(sessions ? ", sessions" : "")}\n\n" + table.ToText() + string.Create(CultureInfo.InvariantCulture,
            $"\n{races} races in {wall.TotalSeconds:F1} s wall on {jobs} jobs: {races / wall.TotalSeconds:F1} races/s, {simulated / wall.TotalSeconds:F0} simulated s per wall s\n");
        Console.Write(text);
        File.WriteAllText(Path.Combine(outDir, "sweep.txt"), text);
        File.WriteAllText(Path.Combine(outDir, "sweep.csv"), table.ToCsv());
        File.WriteAllText(Path.Combine(outDir, "races.csv"), RacesCsv(outcomes));
        var chart = Path.Combine(outDir, "sweep.png");
        SweepChart.Save(table, chart, races);
        Console.WriteLine($"wrote {Path.Combine(outDir, "sweep.txt")}, sweep.csv, races.csv and {chart}");

        foreach (var o in outcomes.Where(o => o.BreaksARule).Take(20))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  level {o.Level} seed {o.Seed}: {o.SimSeconds:F0} s{(o.Finished ? "" : " (given up)")}, racers without a field {o.RacersWithoutField}, outside moments {o.OutsideMoments} (worst {o.WorstOutside:F1}), respawns without a cut in 10 s {o.RespawnsWithoutCut} (never {o.RespawnsNeverCut}), pins over 3 s {o.PinnedOverLimit} (longest {o.LongestPinnedSeconds:F1} s; longest at the fence {o.LongestAtFenceSeconds:F1} s), most bales beyond a trip's plan {o.MostBalesBeyondPlan}, crashes in the first 5 s {o.EarlyCrashes}{(o.Restarted ? " (restarted)" : "")}, errors {o.Errors}{(o.ReplayPath is { } replay ? "\n    replay: " + replay : "")}"));
        var kept = outcomes.Count(o => o.ReplayPath is not null);
        if (kept > 0) Console.WriteLine($"sweep: the replays of the {kept} races that broke a rule are in {replays} (watch one: HarvestRace.Desktop --replay FILE)");
        var ok = table.Total.Violations == 0;
        Console.WriteLine(ok ? "sweep: every race within the rules" : $"sweep: {table.Total.Violations} violations");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// The same first races on one job, then on every core, each pass long enough to outweigh start-up; in rounds,
    /// as a shared machine's speed drifts from minute to minute, judged by the median round.
    /// </summary>
    private static int Throughput(int perJob, int seed, int[] levels, int cores, int rounds, bool check)
    {
        var ratios = new List<double>();
        var differ = 0;
        for (var round = 1; round <= rounds; round++)
        {
            Console.WriteLine($"sweep throughput{(rounds > 1 ? $" round {round} of {rounds}" : "")}: {perJob} races on 1 job, then {perJob * cores} on {cores} jobs (load before: {Load()})");
            var one = Pass(Races(perJob, seed, levels), 1);
            var all = Pass(Races(perJob * cores, seed, levels), cores);
            var ratio = all.PerSecond / (cores * one.PerSecond);
            ratios.Add(ratio);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"1 job: {one.PerSecond:F2} races/s; {cores} jobs: {all.PerSecond:F2} races/s = {ratio:F2} x cores x the one-job figure (target at least {ThroughputTarget:F2}); processor time per race {cores} jobs / 1 job = {all.CpuPerRace / one.CpuPerRace:F2}; load after: {Load()}"));
            // The races both passes played must have come out the same, race by race.
            differ += Enumerable.Range(0, perJob).Count(i => JsonSerializer.Serialize(one.Outcomes[i]) != JsonSerializer.Serialize(all.Outcomes[i]));
        }
        if (differ > 0) Console.WriteLine($"sweep throughput: {differ} races came out differently on 1 job and on {cores}");
        var median = ratios.Order().ElementAt((ratios.Count - 1) / 2);
        if (rounds > 1)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"median of {rounds} rounds: {median:F2} x cores x the one-job figure (rounds: {string.Join(", ", ratios.Select(r => r.ToString("F2", CultureInfo.InvariantCulture)))})"));
        var holds = median >= ThroughputTarget;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sweep throughput: {median:F2} x cores x the one-job figure {(holds ? "holds" : "misses")} the target of {ThroughputTarget:F2}{(check ? "" : " (not checked: --check makes it the exit code)")}"));
        return ThroughputExitCode(median, differ, check);
    }

    /// <summary>
    /// Races that came out differently between the passes are a fault whatever the machine's load; the rate depends
    /// on the load, so it decides only when checked.
    /// </summary>
    public static int ThroughputExitCode(double medianRatio, int racesThatDiffer, bool check) =>
        racesThatDiffer == 0 && (medianRatio >= ThroughputTarget || !check) ? 0 : 1;

    /// <summary>Races per wall second, and processor seconds per race (what the races cost, whatever else runs).</summary>
    private static (double PerSecond, double CpuPerRace, List<RaceOutcome> Outcomes) Pass(List<SweepJob> races, int jobs)
    {
        var watch = Stopwatch.StartNew();
        var outcomes = Play(races, jobs, progress: true, out var cost, out var idleAtEnd);
        var wall = watch.Elapsed.TotalSeconds;
        var perSecond = races.Count / wall;
        var cpu = cost.CpuSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {jobs} jobs: {races.Count} races in {wall:F1} s = {perSecond:F2} races/s ({outcomes.Sum(o => o.SimSeconds) / wall:F0} simulated s per wall s); {1000 * cpu / races.Count:F0} ms of processor time per race; the workers had {cpu / wall:F1} cores' worth of processor time"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"    per race: {cost.AllocatedBytes / 1e6 / races.Count:F1} MB allocated, {(double)cost.Gen0 / races.Count:F1} gen0 / {(double)cost.Gen1 / races.Count:F2} gen1 / {(double)cost.Gen2 / races.Count:F2} gen2 collections, {1000 * cost.PauseSeconds / races.Count:F1} ms paused for them; {idleAtEnd:F1} worker s idle waiting for the last races ({100 * idleAtEnd / (jobs * wall):F1} % of the pass); load after the pass: {Load()}"));
        return (perSecond, cpu / races.Count, outcomes);
    }

    private static List<SweepJob> Races(int count, int seed, int[] levels, DriverProfile? driver = null) =>
        [.. Enumerable.Range(0, count).Select(i => new SweepJob(levels[i % levels.Length], seed + i / levels.Length, driver ?? DriverProfile.Expert))];

    /// <summary>Sessions of <see cref="SessionRaces"/> races (the last one shorter) to make up the count, each starting at the next level in turn.</summary>
    private static List<SweepJob> Sessions(int count, int seed, int[] levels, DriverProfile driver) =>
        [.. Enumerable.Range(0, (count + SessionRaces - 1) / SessionRaces).Select(i =>
            new SweepJob(levels[i % levels.Length], seed + i / levels.Length, driver, Math.Min(SessionRaces, count - i * SessionRaces), Restarts: true))];

    /// <summary>The given level numbers once each, if every one is a shipped level; null after a message otherwise.</summary>
    private static int[]? Levels(int[] given, int shipped)
    {
        foreach (var n in given.Where(n => n > shipped))
        {
            Console.Error.WriteLine($"error: --levels takes level numbers from 1 to {shipped}, not '{n}'.");
            return null;
        }
        return [.. given.Distinct()];
    }

    /// <summary>
    /// Hands the races out to worker processes one at a time, as each worker finishes its last; the highest levels
    /// first, as later levels run longer, so that the last races, which some workers wait for, are short ones.
    /// </summary>
    private static List<RaceOutcome> Play(List<SweepJob> races, int jobs, bool progress, string? replays = null) =>
        Play(races, jobs, progress, out _, out _, replays);

    /// <param name="idleAtEnd">Worker seconds spent waiting for the last races once a worker found none left.</param>
    /// <param name="replays">Where the workers write the replays of races that break a rule; none keeps none.</param>
    private static List<RaceOutcome> Play(List<SweepJob> races, int jobs, bool progress, out WorkerCost cost, out double idleAtEnd, string? replays = null)
    {
        var total = WorkerCost.None;
        var totalLock = new Lock();
        var outcomes = new List<RaceOutcome>?[races.Count];
        var next = -1;
        var done = 0;
        var bar = progress ? new ProgressBar(races.Sum(r => r.Races)) : null;
        var order = Enumerable.Range(0, races.Count).OrderByDescending(i => races[i].Level).ToArray();
        var clock = Stopwatch.StartNew();
        var count = Math.Min(jobs, races.Count);
        var finished = new double[count];
        // Threads of their own: each spends its life waiting on a worker's pipe.
        var workers = Enumerable.Range(0, count).Select(w => Task.Factory.StartNew(() =>
        {
            using var worker = StartWorker(replays);
            int n;
            while ((n = Interlocked.Increment(ref next)) < races.Count)
            {
                var i = order[n];
                worker.StandardInput.WriteLine(races[i].ToLine());
                worker.StandardInput.Flush();
                var line = worker.StandardOutput.ReadLine()
                    ?? throw new InvalidOperationException($"a sweep worker stopped at level {races[i].Level} seed {races[i].Seed}");
                outcomes[i] = JsonSerializer.Deserialize<List<RaceOutcome>>(line);
                bar?.Show(Interlocked.Add(ref done, races[i].Races));
            }
            finished[w] = clock.Elapsed.TotalSeconds;
            worker.StandardInput.Close();
            if (WorkerCost.Parse(worker.StandardOutput.ReadLine()) is { } spent)
                lock (totalLock) total = total.Plus(spent);
            worker.WaitForExit();
        }, TaskCreationOptions.LongRunning)).ToArray();
        Task.WaitAll(workers);
        bar?.Finish();
        cost = total;
        var last = finished.Max();
        idleAtEnd = finished.Sum(f => last - f);
        return [.. outcomes.SelectMany(o => o!)];
    }

    private static Process StartWorker(string? replays)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var start = new ProcessStartInfo(self)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Started as `dotnet HarvestRace.Benchmarks.dll`: the assembly comes first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(SweepCommand).Assembly.Location);
        start.ArgumentList.Add("sweep-worker");
        if (replays is not null)
        {
            start.ArgumentList.Add("--replays");
            start.ArgumentList.Add(replays);
        }
        foreach (var (name, value) in WorkerRuntime)
            if (Environment.GetEnvironmentVariable(name) is null) start.Environment[name] = value;
        return Process.Start(start) ?? throw new InvalidOperationException("cannot start a sweep worker");
    }

    /// <summary>
    /// How a worker's runtime is set up, so that all its work happens on the one thread that plays races: with a
    /// core for each worker there is no spare core for helper threads. None of them changes a result. A setting
    /// already in the environment wins, so each can be compared on the command line.
    /// </summary>
    private static readonly (string Name, string Value)[] WorkerRuntime =
    [
        // Methods compiled once, fully, when first called: no profiling tier, no second compile on a background
        // thread. A worker starts a quarter of a second later and each race then costs less processor time.
        ("DOTNET_TieredCompilation", "0"),
        ("DOTNET_TieredPGO", "0"),
        // Collections on the playing thread, never on a background one.
        ("DOTNET_gcConcurrent", "0"),
        // A race's arrays up to 1 MiB (hex) die young in gen0; on the large-object heap they forced a full
        // collection nearly every race.
        ("DOTNET_GCLOHThreshold", "100000"),
    ];

    private static string RacesCsv(List<RaceOutcome> outcomes)
    {
        var b = new StringBuilder("level,seed,finished,win,sim_s,player_bales,player_crashed,crashes,respawns,racers_without_field,outside_moments,worst_outside,respawns_judged,respawns_without_cut_10s,respawns_never_cut,respawns_bare_meanwhile,slowest_first_cut_s,errors,tub_trips,tub_trips_at_tub,tub_trips_abandoned,tub_trips_crashed,tub_trips_cut_by_restart,most_bales_beyond_plan,longest_at_fence_s,at_fence_over_3s,longest_pin_s,pins_over_3s,early_crashes,restarted\n");
        foreach (var o in outcomes)
            b.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{o.Level},{o.Seed},{o.Finished},{o.Win},{o.SimSeconds:F3},{o.PlayerBales},{o.PlayerCrashed},{o.Crashes},{o.Respawns},{o.RacersWithoutField},{o.OutsideMoments},{o.WorstOutside:F2},{o.RespawnsJudged},{o.RespawnsWithoutCut},{o.RespawnsNeverCut},{o.RespawnsBareMeanwhile},{(o.FirstCuts.Length == 0 ? 0 : o.FirstCuts.Max()):F2},{o.Errors},{o.TubTrips},{o.TripsAtTub},{o.TripsAbandoned},{o.TripsCrashed},{o.TripsCutByRestart},{o.MostBalesBeyondPlan},{o.LongestAtFenceSeconds:F2},{o.AtFenceOverLimit},{o.LongestPinnedSeconds:F2},{o.PinnedOverLimit},{o.EarlyCrashes},{o.Restarted}"));
        return b.ToString();
    }

    /// <summary>The machine's load averages, which the figures depend on.</summary>
    private static string Load()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }


    /// <summary>A bar on the terminal, redrawn in place; a line per tenth when the output goes to a file.</summary>
    private sealed class ProgressBar(int total)
    {
        private const int Width = 40;
        private readonly Stopwatch _watch = Stopwatch.StartNew();
        private readonly Lock _lock = new();
        private long _lastDraw = -1000;
        private int _lastTenth = -1;

        public void Show(int done)
        {
            lock (_lock)
            {
                var elapsed = _watch.Elapsed.TotalSeconds;
                var rate = done / Math.Max(elapsed, 1e-9);
                var eta = TimeSpan.FromSeconds((total - done) / Math.Max(rate, 1e-9));
                var text = string.Create(CultureInfo.InvariantCulture,
                    $"[{new string('#', done * Width / total)}{new string('.', Width - done * Width / total)}] {done}/{total} races  {rate:F1}/s  eta {eta:m\\:ss}");
                if (Console.IsErrorRedirected)
                {
                    var tenth = done * 10 / total;
                    if (tenth == _lastTenth) return;
                    _lastTenth = tenth;
                    Console.Error.WriteLine(text);
                    return;
                }
                var now = _watch.ElapsedMilliseconds;
                if (done < total && now - _lastDraw < 100) return;
                _lastDraw = now;
                Console.Error.Write("\r" + text);
            }
        }

        public void Finish()
        {
            if (!Console.IsErrorRedirected) Console.Error.WriteLine();
        }
    }
}
