namespace Qmx.Shell.Bundles;

/// <summary>
/// Named moments of an update at which a test can have the process die on the spot, as a power cut
/// or a killed process would end it: the environment variable QMX_TEST_CRASH_AT names the point.
/// Nothing happens when it is not set.
/// </summary>
internal static class CrashPoints
{
    private static readonly string? s_armed = Environment.GetEnvironmentVariable("QMX_TEST_CRASH_AT");

    public static void Reached(string point)
    {
        if (s_armed == point)
            Environment.FailFast($"crash point \"{point}\" reached (QMX_TEST_CRASH_AT)");
    }
}
