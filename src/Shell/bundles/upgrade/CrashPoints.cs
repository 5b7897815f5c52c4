using Qmx.Engine;

namespace Qmx.Shell.Bundles;

/// <summary>
/// Named moments of an update at which a test can have the process die on the spot, as a power cut
/// or a killed process would end it. A separate client process is told the point by the environment
/// variable QMX_TEST_CRASH_AT (the starting value of every world); a test in this process arms a
/// point for its own world (in the world's configuration, or <see cref="Current"/>) or hands an
/// activation its own, with a stand-in for the death. Nothing happens when no point is armed.
/// </summary>
internal sealed class CrashPoints(string? armed, Action<string>? crash = null)
{
    public const string EnvironmentVariable = "QMX_TEST_CRASH_AT";

    /// <summary>No point armed.</summary>
    public static CrashPoints None { get; } = new(null);

    // Read once: the environment a process starts with is the same for all its worlds.
    private static readonly CrashPoints OfProcess = FromEnvironment();

    /// <summary>The crash points of the current world (those the process was started with unless set).</summary>
    public static CrashPoints Current
    {
        get => WorldServices.Current.Get<CrashPoints>() ?? OfProcess;
        set => WorldServices.Current.Set(value);
    }

    /// <summary>The point the process environment names, if any.</summary>
    public static CrashPoints FromEnvironment() =>
        Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } point ? new CrashPoints(point) : None;

    /// <summary>The armed point, or null.</summary>
    public string? Armed => armed;

    public void Reached(string point)
    {
        if (armed != point)
            return;
        if (crash is not null)
            crash(point);
        else
            Environment.FailFast($"crash point \"{point}\" reached ({EnvironmentVariable})");
    }
}
