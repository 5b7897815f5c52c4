using System.Collections;
using Qmx.Shell.Game;

namespace Qmx.Shell.ScriptApi.Game;

public static partial class Qmx_GameAPI
{
    /// <summary>
    /// A routine (not started) that waits <paramref name="second"/> seconds of game time, then calls
    /// <paramref name="action"/> with <paramref name="param"/> when there is one.
    /// </summary>
    public static IEnumerator Qmx_WaitSecond(float second, Action<string>? action, string param) => ScriptWaits.Seconds(second, action, param);

    /// <summary>A routine (not started) that waits for the next frame, then calls <paramref name="action"/>; <paramref name="second"/> is not used.</summary>
    public static IEnumerator Qmx_WaitOneFrame(float second, Action<string>? action, string param) => ScriptWaits.OneFrame(action, param);
}
