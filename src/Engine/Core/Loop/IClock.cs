using System.Diagnostics;

namespace Qmx.Engine;

/// <summary>The source of real time for a world.</summary>
public interface IClock
{
    double Seconds { get; }
}

/// <summary>A clock that only moves when told; headless worlds advance it by each frame's time.</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Seconds += seconds;
    }
}

/// <summary>The process's monotonic clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();
    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
