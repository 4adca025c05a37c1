using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace HarvestRace.Benchmarks.KillLoop;

/// <summary>
/// `kill-loop [--kills N] [--seed S] [--longest-ms MS] [--program PATH]`: runs the real program (headless autoplay, uploads to a
/// local endpoint that now and then refuses or asks to wait) and kills it with SIGKILL at random moments, N
/// times, on one data folder. After each kill: the save is whole and not behind the progress the run had
/// reported, the next copy can start (no stale lock) and leaves no temporary files. At the end a clean run
/// drains the queues, and every event line that ever reached a queue file must have been delivered at least
/// once. Exit code 0 when all of that held.
/// </summary>
public sealed record KillLoopSettings(int Kills, int Seed, int LongestMs, string? Program);

public static class KillLoopCommand
{
    private const int LevelCount = 8;

    public static int Run(KillLoopSettings settings)
    {
        var (kills, seed, longest) = (settings.Kills, settings.Seed, settings.LongestMs);
        var program = settings.Program ?? Path.Combine(AppContext.BaseDirectory, "HarvestRace.Desktop.dll");
        if (!File.Exists(program))
        {
            Console.Error.WriteLine($"kill-loop: the program is not at '{program}' (give --program PATH)");
            return 2;
        }
        var data = Directory.CreateTempSubdirectory("hr-kill-loop-").FullName;
        var random = new Random(seed);
        using var endpoint = new RecordingEndpoint(random.Next());
        var persisted = new HashSet<string>(StringComparer.Ordinal);
        var problems = new List<string>();
        var expected = 1;
        var everSaved = false;
        var clock = Stopwatch.StartNew();
        var results = 0;
        Console.WriteLine($"kill-loop: {kills} SIGKILLs 150-{longest} ms after each start, seed {seed}, data folder {data}, endpoint {endpoint.Url}");

        for (var kill = 1; kill <= kills; kill++)
        {
            var report = Path.Combine(data, "..", Path.GetFileName(data) + ".report.jsonl");
            using var run = StartProgram(program, endpoint, "--headless", "--autoplay", "--levels", "1000000",
                "--seed", random.Next().ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--report", report);
            Thread.Sleep(random.Next(150, longest));
            if (run.HasExited)
            {
                problems.Add($"kill {kill}: the program ended by itself with exit {run.ExitCode}: {run.StandardError.ReadToEnd().Trim()}");
                continue;
            }
            run.Kill();
            run.WaitForExit();

            var lines = File.Exists(report) ? File.ReadAllLines(report).Where(l => l.EndsWith('}')).ToArray() : [];
            results += lines.Length;
            var known = lines.Length > 0 ? JsonDocument.Parse(lines[^1]).RootElement.GetProperty("unlockedLevelAfter").GetInt32() : expected;
            var saved = SavedLevel(data, out var whole);
            everSaved |= saved is not null;
            if (!whole) problems.Add($"kill {kill}: the save is not whole");
            else if (saved is null && (everSaved || known != 1)) problems.Add($"kill {kill}: the save is gone, the run had reached {known}");
            else if (saved is not null && !SavesAfter(known).Contains(saved.Value)) problems.Add($"kill {kill}: the save holds level {saved}, the run had reached {known}");
            expected = saved ?? expected;
            foreach (var file in Directory.GetFiles(data, "analytics-*.jsonl"))
                foreach (var line in ReadLines(file)) persisted.Add(line);
            if (kill % 25 == 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {kill,4} kills  {clock.Elapsed.TotalSeconds,6:F0} s  save level {saved}  results {results}  lines seen {persisted.Count}  received {endpoint.Received.Count}  problems {problems.Count}"));
        }

        // The next copy starts (no stale lock), clears the leftovers and sends everything left.
        using (var drain = StartProgram(program, endpoint, "--headless", "--frames", "2000000000", "--data-dir", data))
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < until && !persisted.All(endpoint.Received.ContainsKey)) Thread.Sleep(100);
            Process.Start("kill", ["-TERM", drain.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
            if (!drain.WaitForExit(30_000)) problems.Add("the drain run did not quit on SIGTERM");
            else if (drain.ExitCode != 143) problems.Add($"the drain run ended with {drain.ExitCode}: {drain.StandardError.ReadToEnd().Trim()}");
        }
        var leftovers = Directory.GetFiles(data, ".*.tmp").Length;
        if (leftovers > 0) problems.Add($"{leftovers} temporary files left after a clean run");
        var missing = persisted.Count(l => !endpoint.Received.ContainsKey(l));
        if (missing > 0) problems.Add($"{missing} event lines reached a queue file but were never delivered");
        var duplicates = endpoint.Received.Values.Sum(n => n - 1);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            kill-loop verdict after {clock.Elapsed.TotalSeconds:F0} s:
              SIGKILLs                     {kills}
              level results reported       {results}
              final save level             {SavedLevel(data, out _)}
              event lines seen in queues   {persisted.Count}
              distinct events delivered    {endpoint.Received.Count} ({duplicates} duplicate deliveries)
              batches answered             {endpoint.Batches} ({endpoint.Refused} refused or told to wait)
              never delivered              {missing}
              problems                     {problems.Count}
            """));
        foreach (var p in problems.Take(20)) Console.WriteLine("  " + p);
        if (problems.Count == 0) Directory.Delete(data, recursive: true);
        return problems.Count == 0 ? 0 : 1;
    }

    private static int Next(int level) => level >= LevelCount ? 1 : level + 1;

    // What the save may hold after the last reported result: that level, or the next win's save. After the last
    // level two saves may follow before the next report line: the wrap to level 1 and the win of level 1.
    private static int[] SavesAfter(int known) => known >= LevelCount ? [known, 1, 2] : [known, Next(known)];

    // The level the save holds, read from its bytes: the record ends with the two 32-bit members and the end record.
    private static int? SavedLevel(string data, out bool whole)
    {
        var path = Path.Combine(data, "PlayerData.ruvask");
        whole = true;
        if (!File.Exists(path)) return null;
        var bytes = File.ReadAllBytes(path);
        whole = bytes.Length > 100 && bytes[0] == 0 && bytes[^1] == 11 && Encoding.UTF8.GetString(bytes).Contains("unlockedLevel", StringComparison.Ordinal);
        return whole ? BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(bytes.Length - 9)) : null;
    }

    private static IEnumerable<string> ReadLines(string file)
    {
        foreach (var line in File.ReadAllLines(file))
            if (line.StartsWith('{') && line.EndsWith('}')) yield return line;
    }

    private static Process StartProgram(string program, RecordingEndpoint endpoint, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HARVESTRACE_SOCIAL_URL"] = endpoint.Url + "social/";
        start.Environment["HARVESTRACE_DESIGN_URL"] = endpoint.Url + "design/";
        start.Environment["HARVESTRACE_SOCIAL_KEY"] = "kill-loop";
        start.Environment["HARVESTRACE_DESIGN_KEY"] = "kill-loop";
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        return p;
    }



    /// <summary>A loopback endpoint that records every event it accepts; one batch in ten is refused or told to wait.</summary>
    private sealed class RecordingEndpoint : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly Random _random;
        private readonly object _gate = new();

        public RecordingEndpoint(int seed)
        {
            _random = new Random(seed);
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Add(Url);
            _listener.Start();
            _ = Task.Run(ServeAsync);
        }

        public string Url { get; }

        /// <summary>Every accepted event line, with how many times it came.</summary>
        public ConcurrentDictionary<string, int> Received { get; } = new(StringComparer.Ordinal);

        public int Batches;
        public int Refused;

        private async Task ServeAsync()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await _listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                var body = await reader.ReadToEndAsync();
                Interlocked.Increment(ref Batches);
                int roll;
                lock (_gate) roll = _random.Next(20);
                if (roll == 0)
                {
                    Interlocked.Increment(ref Refused);
                    context.Response.StatusCode = 500;
                }
                else if (roll == 1)
                {
                    Interlocked.Increment(ref Refused);
                    context.Response.StatusCode = 429;
                    context.Response.AddHeader("Retry-After", "1");
                }
                else
                {
                    foreach (var e in JsonDocument.Parse(body).RootElement.EnumerateArray())
                        Received.AddOrUpdate(e.GetRawText(), 1, (_, n) => n + 1);
                    context.Response.StatusCode = 200;
                }
                context.Response.Close();
            }
        }

        public void Dispose()
        {
            _listener.Stop();
            _listener.Close();
        }
    }
}
