using Qmx.Engine;
using Qmx.Shell.Game;

namespace Qmx.Shell.Bundles;

/// <summary>
/// The detail log lines of the front door and the bundle manager, written while the scripts' verbose
/// switch is on. There is one switch per world, kept with the game side's state: the game API's
/// <c>Qmx_IsShowPrint</c> reads and writes this one, so turning it on from a script turns these lines on.
/// </summary>
public static class Verbose
{
    public static bool Qmx_IsShowPrint
    {
        get => GameWorldState.Current.ShowPrint;
        set => GameWorldState.Current.ShowPrint = value;
    }

    internal static void Print(string line)
    {
        if (Qmx_IsShowPrint) Log.Info(line);
    }
}
