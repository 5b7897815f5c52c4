namespace Qmx.Engine.Platform;

/// <summary>
/// Whether the main loop keeps running while the window is not focused or is minimised. On by
/// default, so socket traffic is still dispatched in the background; the app's lifecycle handling
/// turns it off while the app is paused. The window backend reads its world's every frame. Each
/// world has its own.
/// </summary>
public static class BackgroundRunning
{
    private sealed class Setting
    {
        public bool Enabled = true;
        public Action<bool>? Changed;
    }

    private static Setting Current => WorldServices.Current.GetOrAdd<Setting>();

    /// <summary>Raised with the new value when the current world's changes.</summary>
    public static event Action<bool>? Changed
    {
        add => Current.Changed += value;
        remove => Current.Changed -= value;
    }

    /// <summary>The current world's setting.</summary>
    public static bool Enabled
    {
        get => WorldServices.Current.Get<Setting>()?.Enabled ?? true;
        set => Set(Current, value);
    }

    /// <summary>Sets the setting of <paramref name="world"/>, whichever world is current.</summary>
    public static void SetIn(World world, bool enabled) => Set(world.Services.GetOrAdd<Setting>(), enabled);

    private static void Set(Setting setting, bool enabled)
    {
        if (setting.Enabled == enabled)
            return;
        setting.Enabled = enabled;
        setting.Changed?.Invoke(enabled);
    }

    /// <summary>The setting of <paramref name="world"/>, whichever world is current.</summary>
    public static bool EnabledIn(World world) => world.Services.Get<Setting>()?.Enabled ?? true;
}
