using Qmx.Engine;
using Qmx.Shell.ScriptApi.Game;

namespace Qmx.Shell.Bundles;

/// <summary>
/// The detail log lines of the front door and the bundle manager, written while the scripts' verbose
/// switch (the game API's <see cref="Qmx_GameAPI.Qmx_IsShowPrint"/>) is on. There is one switch: this
/// reads and writes the game API's, so turning it on from a script turns these lines on.
/// </summary>
public static class Verbose
{
    public static bool Qmx_IsShowPrint
    {
        get => Qmx_GameAPI.Qmx_IsShowPrint;
        set => Qmx_GameAPI.Qmx_IsShowPrint = value;
    }

    internal static void Print(string line)
    {
        if (Qmx_IsShowPrint) Log.Info(line);
    }
}
