using HarvestRace.World.Platform;

namespace HarvestRace.Desktop.CommandLine;

/// <summary>
/// The developer's --log switch: every issued line goes to standard error. It listens to the lines themselves,
/// not to the output, so it keeps going after the game shell switches the output off.
/// </summary>
internal sealed class LogEcho : IDisposable
{
    private readonly Log _log;
    private readonly TextWriter _target;
    private readonly object _gate = new();

    public LogEcho(Log log, TextWriter target)
    {
        _log = log;
        _target = target;
        log.LineIssued += OnLine;
    }

    private void OnLine(LogLevel level, string text)
    {
        lock (_gate)
        {
            _target.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
            _target.Flush();
        }
    }

    public void Dispose() => _log.LineIssued -= OnLine;
}
