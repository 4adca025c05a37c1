namespace HarvestRace.World;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log. Lines are always issued (listeners see every one, which is how tests capture
/// them); whether they reach the output is the <see cref="OutputEnabled"/> switch.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static TextWriter? _output;

    /// <summary>Raised for every line, whether or not the output is switched on.</summary>
    public static event Action<LogLevel, string>? LineIssued;

    /// <summary>The output switch; off means lines are issued but not written.</summary>
    public static bool OutputEnabled { get; set; } = true;

    /// <summary>Where enabled lines are written; none by default.</summary>
    public static TextWriter? Output
    {
        get { lock (Gate) return _output; }
        set { lock (Gate) _output = value; }
    }

    public static void Info(string text) => Issue(LogLevel.Info, text);

    public static void Warning(string text) => Issue(LogLevel.Warning, text);

    public static void Error(string text) => Issue(LogLevel.Error, text);

    /// <summary>Raised for every <see cref="Notice"/>; the program shows these to the player whatever the output switch says.</summary>
    public static event Action<string>? NoticeIssued;

    /// <summary>An error the player must hear of even with the log switched off (progress that could not be read or kept).</summary>
    public static void Notice(string text)
    {
        Issue(LogLevel.Error, text);
        NoticeIssued?.Invoke(text);
    }

    private static void Issue(LogLevel level, string text)
    {
        LineIssued?.Invoke(level, text);
        if (!OutputEnabled) return;
        lock (Gate)
        {
            _output?.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
        }
    }

    /// <summary>Collects every line issued until disposed.</summary>
    public static LogCapture Capture() => new();
}

public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = [];

    internal LogCapture() => Log.LineIssued += OnLine;

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get { lock (_lines) return [.. _lines]; }
    }

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public int Count(string text) => Lines.Count(l => l.Text == text);

    public bool Contains(string text) => Lines.Any(l => l.Text == text);

    private void OnLine(LogLevel level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }

    public void Dispose() => Log.LineIssued -= OnLine;
}
