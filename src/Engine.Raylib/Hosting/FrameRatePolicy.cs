namespace Qmx.Engine.Raylib.Hosting;

/// <summary>
/// How often the desktop loop runs frames. While the player uses the window (pointer, wheel, keys,
/// a resize) or tweens run, and for <see cref="CalmAfter"/> after, frames run at the full rate; a window left
/// alone runs at <see cref="CalmFps"/>, enough for slow animations (a marquee, a blinking light)
/// at a small part of the cost. Times are seconds of one monotonic clock.
/// </summary>
public sealed class FrameRatePolicy
{
    public FrameRatePolicy(int fullFps, int calmFps)
    {
        FullFps = Math.Max(1, fullFps);
        CalmFps = Math.Clamp(calmFps, 1, FullFps);
    }

    public int FullFps { get; }
    public int CalmFps { get; }

    /// <summary>How long the full rate lasts after the last sign of the player.</summary>
    public double CalmAfter { get; init; } = 2.0;

    private double _lastActivity = double.NegativeInfinity;

    /// <summary>Whether the window counts as left alone at <paramref name="now"/>.</summary>
    public bool IsCalm(double now) => now - _lastActivity >= CalmAfter;

    /// <summary>The player did something (or something asked for full-rate frames) at <paramref name="now"/>.</summary>
    public void Activity(double now) => _lastActivity = Math.Max(_lastActivity, now);

    /// <summary>Seconds between frames at <paramref name="now"/>.</summary>
    public double Interval(double now) => 1.0 / (IsCalm(now) ? CalmFps : FullFps);

    /// <summary>When the next frame is due, given when the last one started.</summary>
    public double NextFrameAt(double lastFrameStart, double now) => lastFrameStart + Interval(now);
}
