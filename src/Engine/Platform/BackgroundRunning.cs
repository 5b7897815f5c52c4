namespace Qmx.Engine.Platform;

/// <summary>
/// Whether the main loop keeps running while the window is not focused or is minimised. On by
/// default, so socket traffic is still dispatched in the background; the app's lifecycle handling
/// turns it off while the app is paused. The window backend reads it every frame.
/// </summary>
public static class BackgroundRunning
{
    private static bool s_enabled = true;

    /// <summary>Raised with the new value when it changes.</summary>
    public static event Action<bool>? Changed;

    public static bool Enabled
    {
        get => s_enabled;
        set
        {
            if (s_enabled == value)
                return;
            s_enabled = value;
            Changed?.Invoke(value);
        }
    }
}
