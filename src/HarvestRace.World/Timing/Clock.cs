namespace HarvestRace.World.Timing;

/// <summary>Frame time: scaled, unscaled and smoothed; the fixed physics step; the time scale.</summary>
public sealed class Clock
{
    public const float DefaultStepTime = 0.02f;
    private const int SmoothWindow = 8;
    private readonly float[] _recent = new float[SmoothWindow];
    private int _recentCount;
    private int _recentNext;
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the start (double so long runs keep their precision).</summary>
    public double Time { get; private set; }
    public double RealTime { get; private set; }
    public float FrameTime { get; private set; }
    public float RealFrameTime { get; private set; }

    /// <summary>
    /// Running mean of recent scaled frame times. While the time scale is 0 it is 0 and the stopped frames stay out
    /// of the mean, so a game resumes at the pace it stopped at.
    /// </summary>
    public float SmoothedFrameTime { get; private set; }

    public float StepTime { get; set; } = DefaultStepTime;
    public long FrameCount { get; private set; }
    public long PhysicsStepCount { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : 1f;
    }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        FrameCount++;
        RealFrameTime = realDelta;
        RealTime += realDelta;
        FrameTime = realDelta * _timeScale;
        Time += FrameTime;
        if (_timeScale == 0f)
        {
            SmoothedFrameTime = 0f;
            return;
        }
        _recent[_recentNext] = FrameTime;
        _recentNext = (_recentNext + 1) % SmoothWindow;
        if (_recentCount < SmoothWindow) _recentCount++;
        var sum = 0f;
        for (var i = 0; i < _recentCount; i++) sum += _recent[i];
        SmoothedFrameTime = sum / _recentCount;
    }
}
