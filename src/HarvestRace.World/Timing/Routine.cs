using System.Collections;
using HarvestRace.World.Scenes;

namespace HarvestRace.World.Timing;

/// <summary>A timed routine owned by a component; it dies with the component and when its object is deactivated.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private Wait? _wait;
    private long _lastAdvancedFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        _wait = null;
    }

    /// <summary>Routines phase: resumes the routine if its wait is over (never in the frame it last ran).</summary>
    internal void Tick(Clock clock)
    {
        if (!IsRunning || _lastAdvancedFrame == clock.FrameCount) return;
        if (_wait is not null && !_wait.IsOver(clock)) return;
        Advance(clock);
    }

    internal void Advance(Clock clock)
    {
        _lastAdvancedFrame = clock.FrameCount;
        _wait = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Owner.Engine.Log.Error($"Routine -- {Owner.GetType().Name} failed: {e}");
                Stop();
                return;
            }
            if (!IsRunning) return; // stopped from inside its own body
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Wait wait:
                    _wait = wait;
                    wait.Begin(clock);
                    return;
                default:
                    _wait = Wait.NextFrame;
                    return;
            }
        }
        IsRunning = false;
    }
}
