using Qmx.Engine;
using Qmx.Scripting;

namespace Qmx.Shell.ScriptApi.Game;

/// <summary>
/// The game API the hall's scripts call: sound, preferences, device facts, calls to the app's own
/// side, small file and network helpers, input checks and waits. A static class with static state;
/// everything runs on the main thread. The file is split by concern into partial files; the table
/// objects, cards and tweens live in partial files of their own.
/// </summary>
[ScriptFacing]
public static partial class Qmx_GameAPI
{
    /// <summary>
    /// The verbose switch: while it is on, the load-by-key front door and the bundle manager write
    /// detail lines. Scripts read and write it directly. Survives scene reloads.
    /// </summary>
    public static bool Qmx_IsShowPrint;

    public static void Qmx_Init()
    {
    }

    public static void Qmx_DebugPrint(string param) => Log.Info(param ?? "");

    public static void Qmx_SetShowPrint(bool status) => Qmx_IsShowPrint = status;

    /// <summary>The running world; the game API is only called while one runs.</summary>
    private static World CurrentWorld =>
        World.Current ?? throw new InvalidOperationException("Qmx_GameAPI: there is no running world");
}
