namespace HarvestRace.World.Timing;

/// <summary>What a routine may yield. Yielding null waits one frame; yielding an IEnumerator runs it to its end first.</summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new FrameWait();

    public static Wait Seconds(float seconds) => new SecondsWait(seconds, real: false);

    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, real: true);

    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Called when the routine yields this wait.</summary>
    internal virtual void Begin(Clock clock) { }

    /// <summary>Asked once per frame in the routines phase of a later frame.</summary>
    internal abstract bool IsOver(Clock clock);

    private sealed class FrameWait : Wait
    {
        internal override bool IsOver(Clock clock) => true;
    }

    private sealed class SecondsWait(float seconds, bool real) : Wait
    {
        // Small tolerance so that sums of frame times that should equal the wait do not miss a frame.
        private const double Tolerance = 1e-6;
        private double _end;

        internal override void Begin(Clock clock) => _end = (real ? clock.RealTime : clock.Time) + seconds;

        internal override bool IsOver(Clock clock) => (real ? clock.RealTime : clock.Time) + Tolerance >= _end;
    }

    private sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override bool IsOver(Clock clock) => condition();
    }
}
