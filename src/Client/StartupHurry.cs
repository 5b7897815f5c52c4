using System.Diagnostics;
using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Bundles;

namespace Qmx.Client;

/// <summary>
/// Whether the start-up frames run short. The boot moves on a frame at a time, so until the scripts
/// have started and taken the boot's loading screen down, short frames make the player wait on the
/// work and not on the frame rate. A start that takes longer (an update downloading behind the
/// loading screen) stops hurrying after <see cref="Limit"/>.
/// </summary>
public sealed class StartupHurry(bool allowed)
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(3);

    private const string LoadingScreenPath = StartupMilestones.CanvasPath + "/" + Qmx_ResTools_888.LoadingName;
    private readonly Stopwatch _since = Stopwatch.StartNew();

    /// <summary>Whether the next frame of <paramref name="world"/> runs short.</summary>
    public bool Now(World world) =>
        allowed && _since.Elapsed < Limit
        && (!ScriptCallbacks.StartFlag || world.Scene.Find(LoadingScreenPath) is { ActiveInHierarchy: true });
}
