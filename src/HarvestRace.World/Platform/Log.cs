namespace HarvestRace.World.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// An engine's log. Lines are always issued (listeners see every one, which is how tests capture
/// them); whether they reach the output is the <see cref="OutputEnabled"/> switch.
/// </summary>
public sealed class Log
{
    private readonly Lock _gate = new();
    private TextWriter? _output;

    /// <summary>Raised for every line, whether or not the output is switched on.</summary>
    public event Action<LogLevel, string>? LineIssued;

    /// <summary>The output switch; off means lines are issued but not written.</summary>
    public bool OutputEnabled { get; set; } = true;

    /// <summary>Where enabled lines are written; none by default.</summary>
    public TextWriter? Output
    {
        get { lock (_gate) return _output; }
        set { lock (_gate) _output = value; }
    }

    public void Info(string text) => Issue(LogLevel.Info, text);

    public void Warning(string text) => Issue(LogLevel.Warning, text);

    public void Error(string text) => Issue(LogLevel.Error, text);

    /// <summary>Raised for every <see cref="Notice"/>; the program shows these to the player whatever the output switch says.</summary>
    public event Action<string>? NoticeIssued;

    /// <summary>An error the player must hear of even with the log switched off (progress that could not be read or kept).</summary>
    public void Notice(string text)
    {
        Issue(LogLevel.Error, text);
        NoticeIssued?.Invoke(text);
    }

    private void Issue(LogLevel level, string text)
    {
        LineIssued?.Invoke(level, text);
        if (!OutputEnabled) return;
        lock (_gate)
        {
            _output?.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
        }
    }

    /// <summary>Collects every line issued until disposed.</summary>
    public LogCapture Capture() => new(this);
}

public sealed class LogCapture : IDisposable
{
    private readonly Log _log;
    private readonly List<(LogLevel Level, string Text)> _lines = [];

    internal LogCapture(Log log)
    {
        _log = log;
        log.LineIssued += OnLine;
    }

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

    public void Dispose() => _log.LineIssued -= OnLine;
}
