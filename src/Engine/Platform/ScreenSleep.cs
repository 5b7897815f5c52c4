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

    private static readonly WorldService<Setting> s_setting = new();

    /// <summary>The current world's setting.</summary>
    public static bool NeverSleep
    {
        get => s_setting.Current?.NeverSleep ?? false;
        set => s_setting.GetOrAdd(World.Current, static () => new Setting()).NeverSleep = value;
    }

    /// <summary>The setting of <paramref name="world"/>, whichever world is current.</summary>
    public static bool NeverSleepIn(World world) => s_setting.Of(world)?.NeverSleep ?? false;
}
