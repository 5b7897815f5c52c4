namespace Qmx.Engine.Platform;

/// <summary>
/// Whether the screen may dim and sleep while the client runs. Off by default (the system's own
/// setting holds); the boot turns it on once the scripts run, since a player watching a table
/// touches nothing for minutes. The window backend keeps the screen awake while its world has it on.
/// Each world has its own.
/// </summary>
public static class ScreenSleep
{
    private sealed class Setting
    {
        public volatile bool NeverSleep;
    }

    /// <summary>The current world's setting.</summary>
    public static bool NeverSleep
    {
        get => WorldServices.Current.Get<Setting>()?.NeverSleep ?? false;
        set => WorldServices.Current.GetOrAdd<Setting>().NeverSleep = value;
    }

    /// <summary>The setting of <paramref name="world"/>, whichever world is current.</summary>
    public static bool NeverSleepIn(World world) => world.Services.Get<Setting>()?.NeverSleep ?? false;
}
