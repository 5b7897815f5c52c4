namespace Qmx.Shell.Services;

/// <summary>Where positions come from: the desktop's location service, the settings, a test's script.</summary>
public interface IPositionSource
{
    /// <summary>A short name for the log ("geoclue", "settings").</summary>
    string Name { get; }

    /// <summary>
    /// Hands each fix to <paramref name="onFix"/> (any thread) until cancelled. Ends with false
    /// at once, or within its own time limit, when this source has nothing to give.
    /// </summary>
    Task<bool> RunAsync(Action<PositionFix> onFix, CancellationToken cancellation);
}
