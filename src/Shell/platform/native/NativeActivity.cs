using Qmx.Engine;

namespace Qmx.Shell.Platform;

/// <summary>
/// The activity the shell calls, one per world: the one its configuration gives (the client's desktop
/// implementation; tests give a <see cref="ScriptedNativeActivity"/>). A world given none gets a
/// desktop implementation over its device facts, made on first use.
/// </summary>
public static class NativeActivity
{
    public static INativeActivity Current
    {
        get => WorldServices.Current.GetOrAdd<INativeActivity>(static () => new DesktopNativeActivity(new DesktopNativeOptions()));
        set => WorldServices.Current.Set(value ?? throw new ArgumentNullException(nameof(value)));
    }
}
