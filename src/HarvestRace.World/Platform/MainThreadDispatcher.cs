using System.Collections.Concurrent;

namespace HarvestRace.World.Platform;

/// <summary>Callbacks from other threads wait here until the main loop runs them.</summary>
public sealed class MainThreadDispatcher(Log log)
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public void Post(Action action) => _pending.Enqueue(action);


    /// <summary>Runs what was posted before this call; called by the main loop once per frame.</summary>
    public void RunPending()
    {
        for (var n = _pending.Count; n > 0 && _pending.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { log.Error($"MainThreadDispatcher -- Callback failed: {e}"); }
        }
    }
}
