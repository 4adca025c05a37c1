using System.Globalization;
using System.Text;
using HarvestRace.World.Platform;

namespace HarvestRace.Desktop.Logs;

/// <summary>
/// The log a player can attach to a bug report: every line the game issues, appended to logs/harvestrace.log in
/// the data folder, whether or not the game has switched its output off. The file is bounded: a line that would
/// take it past <see cref="MaxBytes"/> first moves it to harvestrace.log.1 (older ones shift up, the oldest is
/// dropped). The last <see cref="RecentCount"/> lines are kept in memory too, for a crash report. Like every file of
/// the data folder, the log is written only as a plain file of its own: never through a link.
/// </summary>
internal sealed class PlayerLog : IDisposable
{
    public const string FolderName = "logs";
    public const string FileName = "harvestrace.log";
    public const int RecentCount = 200;
    public const int DefaultKeptFiles = 3;

    /// <summary>The log's files relative to the data folder, the current one first, then the rotated ones.</summary>
    public static IReadOnlyList<string> RelativeFiles(int keptFiles = DefaultKeptFiles) =>
        [$"{FolderName}/{FileName}", .. Enumerable.Range(1, keptFiles).Select(n => $"{FolderName}/{FileName}.{n}")];

    private readonly Log _log;
    private readonly TextWriter _error;
    private readonly Lock _gate = new();
    private readonly Queue<string> _recent = new(RecentCount);
    private Stream? _file;
    private long _length;

    public long MaxBytes { get; }

    /// <summary>How many rotated files are kept beside the current one.</summary>
    public int KeptFiles { get; }

    /// <summary>The data folder's logs/ folder, also where crash reports go.</summary>
    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    private PlayerLog(Log log, string folder, TextWriter error, long maxBytes, int keptFiles)
    {
        _log = log;
        _error = error;
        Folder = folder;
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
    }

    /// <summary>
    /// Starts writing <paramref name="log"/>'s lines under <paramref name="dataFolder"/>. A log that cannot be
    /// written is said once on <paramref name="error"/>; the game runs on without the file, the recent lines kept.
    /// </summary>
    public static PlayerLog Open(Log log, string dataFolder, TextWriter error, long maxBytes = 1 << 20, int keptFiles = DefaultKeptFiles)
    {
        var playerLog = new PlayerLog(log, Path.Combine(dataFolder, FolderName), error, maxBytes, keptFiles);
        playerLog.OpenFile();
        playerLog.Append(FormattableString.Invariant($"HarvestRace {ProgramVersion.Text} on {ProgramVersion.Machine}"));
        log.LineIssued += playerLog.OnLine;
        return playerLog;
    }

    /// <summary>The last lines issued, oldest first (the file's own lines included).</summary>
    public IReadOnlyList<string> Recent
    {
        get { lock (_gate) return [.. _recent]; }
    }

    /// <summary>Makes sure the logs/ folder is a real folder of the data folder; false (and said) when it is not.</summary>
    public bool EnsureFolder()
    {
        try
        {
            if (SafeFile.IsLink(Folder) || SafeFile.Exists(Folder) && !Directory.Exists(Folder))
            {
                Refuse($"'{Folder}' is {SafeFile.Describe(Folder)}, not a folder of its own");
                return false;
            }
            Directory.CreateDirectory(Folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refuse(e.Message);
            return false;
        }
    }

    private void OnLine(LogLevel level, string text) => Append(level == LogLevel.Info ? text : $"[{level}] {text}");

    private void Append(string text)
    {
        var line = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + text;
        lock (_gate)
        {
            if (_recent.Count == RecentCount) _recent.Dequeue();
            _recent.Enqueue(line);
            if (_file is null) return;
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            try
            {
                if (_length > 0 && _length + bytes.Length > MaxBytes) Rotate();
                if (_file is null) return;
                _file.Write(bytes);
                _file.Flush();
                _length += bytes.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Refuse(e.Message);
            }
        }
    }

    private void OpenFile()
    {
        if (!EnsureFolder()) return;
        try
        {
            _file = SafeFile.OpenAppend(FilePath);
            _length = _file.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refuse(e.Message);
        }
    }

    private void Rotate()
    {
        _file?.Dispose();
        _file = null;
        for (var n = KeptFiles - 1; n >= 1; n--)
        {
            var older = $"{FilePath}.{n}";
            if (File.Exists(older)) File.Move(older, $"{FilePath}.{n + 1}", overwrite: true);
        }
        if (KeptFiles > 0) File.Move(FilePath, FilePath + ".1", overwrite: true);
        else File.Delete(FilePath);
        OpenFile();
    }

    private void Refuse(string why)
    {
        _file?.Dispose();
        _file = null;
        _error.WriteLine($"warning: the log file in '{Folder}' cannot be written ({why}); the game runs without it.");
    }

    public void Dispose()
    {
        _log.LineIssued -= OnLine;
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
