using System.Runtime.InteropServices;

namespace HarvestRace.Desktop.CommandLine;

/// <summary>
/// Turns the first stop signal (SIGTERM, SIGINT, SIGHUP) into the game's own quit, run on the main loop, so
/// the quit event is sent and the queues are flushed; a second signal ends the process at once, as usual.
/// Hooked before the run's start-up work: a signal that comes before there is a game to quit is kept, and the
/// game quits as soon as it runs.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly object _gate = new();
    private Action? _quit;
    private int _received;

    public QuitSignals()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    /// <summary>What the first signal does from now on; called at once when one came already.</summary>
    public void OnQuit(Action quit)
    {
        lock (_gate)
        {
            _quit = quit;
            if (_received == 0) return;
        }
        quit();
    }

    /// <summary>The exit code of a run a signal ended (128 + the signal's number, as shells expect), or null.</summary>
    public int? ExitCode => Volatile.Read(ref _received) switch
    {
        0 => null,
        var n => 128 + n,
    };

    private void OnSignal(PosixSignalContext context)
    {
        var number = context.Signal switch
        {
            PosixSignal.SIGHUP => 1,
            PosixSignal.SIGINT => 2,
            _ => 15,
        };
        Action? quit;
        lock (_gate)
        {
            if (_received != 0) return; // the second one ends the process
            _received = number;
            quit = _quit;
        }
        context.Cancel = true;
        quit?.Invoke();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
