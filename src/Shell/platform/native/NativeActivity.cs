using Qmx.Engine;

namespace Qmx.Shell.Platform;

/// <summary>
/// The activity the shell calls, one per world. The client installs the desktop implementation at
/// start-up (before it makes its world, or once it is current); tests install a
/// <see cref="ScriptedNativeActivity"/>. Until one is installed, calls go to a desktop
/// implementation over the world's device facts, made for that world on first use.
/// </summary>
public static class NativeActivity
{
    private static readonly WorldSetting<INativeActivity?> s_installed = new(null);
    private static readonly WorldService<INativeActivity> s_default = new();

    public static INativeActivity Current
    {
        get => s_installed.Value ?? s_default.GetOrAdd(World.Current, static () => new DesktopNativeActivity(new DesktopNativeOptions()));
        set => s_installed.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Drops the activity installed for the current world (or, with none, for this flow of work).</summary>
    public static void Reset() => s_installed.Value = null;
}
