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
        get => Of(WorldServices.Current);
        set => WorldServices.Current.Set(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The activity of the world that owns <paramref name="services"/>.</summary>
    public static INativeActivity Of(WorldServices services) =>
        services.GetOrAdd<INativeActivity>(static () => new DesktopNativeActivity(new DesktopNativeOptions()));
}
