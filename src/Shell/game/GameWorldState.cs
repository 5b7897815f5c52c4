using Qmx.Engine;

namespace Qmx.Shell.Game;

/// <summary>
/// What the game side keeps in one world: the audio channels, the table root and the switches the
/// scripts set. A fresh world starts with these values; everything runs on the main thread.
/// </summary>
public sealed class GameWorldState
{
    /// <summary>The state of the current world (of this flow of work when no world is current).</summary>
    public static GameWorldState Current => WorldServices.Current.GetOrAdd<GameWorldState>();

    /// <summary>The state of <paramref name="world"/>.</summary>
    public static GameWorldState Of(World? world) => (world?.Services ?? WorldServices.Current).GetOrAdd<GameWorldState>();

    /// <summary>The running world; the game side is only called while one runs.</summary>
    public static World RunningWorld =>
        World.Current ?? throw new InvalidOperationException("Qmx_GameAPI: there is no running world");

    public HallAudio Audio { get; } = new();

    public TableRoot Table { get; } = new();

    /// <summary>
    /// The platform code scripts see. The desktop client presents itself as the Android build (2);
    /// a setting may change it.
    /// </summary>
    public int PlatformType { get; set; } = 2;

    /// <summary>The verbose switch of the front door and the bundle manager (see <see cref="Bundles.Verbose"/>).</summary>
    public bool ShowPrint { get; set; }
}
