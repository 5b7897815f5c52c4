namespace Qmx.Engine.Platform;

/// <summary>
/// Whether the screen may dim and sleep while the client runs. Off by default (the system's own
/// setting holds); the boot turns it on once the scripts run, since a player watching a table
/// touches nothing for minutes. The window backend keeps the screen awake while it is on.
/// </summary>
public static class ScreenSleep
{
    private static bool s_neverSleep;

    public static bool NeverSleep
    {
        get => Volatile.Read(ref s_neverSleep);
        set => Volatile.Write(ref s_neverSleep, value);
    }
}
