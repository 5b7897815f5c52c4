namespace Qmx.Engine;

/// <summary>
/// The world's clocks. Game time follows <see cref="TimeScale"/>; real time does not. During a
/// fixed step <see cref="DeltaTime"/> reads the fixed step, as fixed-step code expects.
/// </summary>
public sealed class Time
{
    private readonly IClock _clock;
    private readonly double _startSeconds;

    internal Time(IClock clock)
    {
        _clock = clock;
        _startSeconds = clock.Seconds;
    }

    /// <summary>Game seconds of the current frame (or the fixed step inside a fixed step).</summary>
    public double DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game seconds of the current frame, whatever phase reads it.</summary>
    public double FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame (capped like the game delta, not scaled).</summary>
    public double UnscaledDeltaTime { get; private set; }

    public double FixedDeltaTime { get; set; } = 0.02;

    /// <summary>Longest frame the game clock accepts; longer frames are cut to it so fixed steps stay capped.</summary>
    public double MaximumDeltaTime { get; set; } = 1.0 / 3.0;

    private double _timeScale = 1;
    public double TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "time scale cannot be negative") : value;
    }

    /// <summary>Game seconds since the world started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Game time as of the last fixed step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Seconds of the world's clock since it started, unaffected by the time scale.</summary>
    public double RealtimeSinceStartup => _clock.Seconds - _startSeconds;

    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(double frameSeconds)
    {
        var capped = Math.Min(Math.Max(frameSeconds, 0), MaximumDeltaTime);
        UnscaledDeltaTime = capped;
        FrameDeltaTime = capped * TimeScale;
        GameTime += FrameDeltaTime;
        FrameCount++;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}
