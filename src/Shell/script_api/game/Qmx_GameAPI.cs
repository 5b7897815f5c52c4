using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Bundles;
using Qmx.Shell.Game;

namespace Qmx.Shell.ScriptApi.Game;

/// <summary>
/// The game API the hall's scripts call: sound, preferences, device facts, calls to the app's own
/// side, small file and network helpers, input checks, waits, and the objects, tweens and dice of
/// the table. Its state (the table root, the audio channels, the switches) belongs to each world;
/// every call runs on the main thread.
/// </summary>
/// <remarks>
/// Every member forwards to the game side's plain classes (<c>Qmx.Shell.Game</c>), which keep each
/// world's state in <see cref="GameWorldState"/>. The partial files follow those classes.
/// </remarks>
[ScriptFacing]
public static partial class Qmx_GameAPI
{
    /// <summary>
    /// The verbose switch: while it is on, the load-by-key front door and the bundle manager write
    /// detail lines. Scripts read and write it directly. Survives scene reloads.
    /// </summary>
    public static bool Qmx_IsShowPrint
    {
        get => Verbose.Qmx_IsShowPrint;
        set => Verbose.Qmx_IsShowPrint = value;
    }

    public static void Qmx_Init()
    {
    }

    public static void Qmx_DebugPrint(string param) => Log.Info(param ?? "");

    public static void Qmx_SetShowPrint(bool status) => Verbose.Qmx_IsShowPrint = status;

    private static GameWorldState State => GameWorldState.Current;

    private static World RunningWorld => GameWorldState.RunningWorld;
}
