using Qmx.Engine.Assets;

namespace Qmx.Engine.Animation;

/// <summary>Where in a clip a playing time falls, by the clip's wrap mode, and whether playback is over.</summary>
internal static class ClipClock
{
    /// <summary>The time to sample for <paramref name="elapsed"/> seconds of playback (scaled by speed).</summary>
    public static float SampleTime(AnimationClip clip, float elapsed, AnimationWrapMode mode)
    {
        float length = clip.Length;
        if (length <= 0) return 0;
        switch (mode)
        {
            case AnimationWrapMode.Loop:
                float t = elapsed % length;
                return t < 0 ? t + length : t;
            case AnimationWrapMode.PingPong:
                float p = Math.Abs(elapsed) % (2 * length);
                return p <= length ? p : 2 * length - p;
            default:
                return Math.Clamp(elapsed, 0, length);
        }
    }

    /// <summary>A once-through clip ends at its length (or, played backwards, at its start); the others run until stopped.</summary>
    public static bool Finished(AnimationClip clip, double elapsed, float speed, AnimationWrapMode mode) =>
        mode == AnimationWrapMode.Once && (speed >= 0 ? elapsed >= clip.Length - Tolerance : elapsed <= Tolerance);

    /// <summary>Frame times add up in doubles: 50 frames of 0.02 s may fall a hair short of 1 s.</summary>
    public const double Tolerance = 1e-6;
}
