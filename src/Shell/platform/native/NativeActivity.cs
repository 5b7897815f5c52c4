namespace Qmx.Shell.Platform;

/// <summary>
/// The current activity the shell calls. The client installs the desktop implementation at
/// start-up; tests install a <see cref="ScriptedNativeActivity"/>. Until one is installed, calls
/// go to a desktop implementation over the world's device facts.
/// </summary>
public static class NativeActivity
{
    private static INativeActivity? s_current;

    public static INativeActivity Current
    {
        get => s_current ??= new DesktopNativeActivity(new DesktopNativeOptions());
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Drops the installed activity (tests, teardown).</summary>
    public static void Reset() => s_current = null;
}
