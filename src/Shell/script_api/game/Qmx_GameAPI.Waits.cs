using System.Collections;
using Qmx.Shell.Game;

namespace Qmx.Shell.ScriptApi.Game;

public static partial class Qmx_GameAPI
{
    public static IEnumerator Qmx_WaitSecond(float second, Action<string>? action, string param) => ScriptWaits.Seconds(second, action, param);

    /// <summary><paramref name="second"/> is not used: the wait is one frame.</summary>
    public static IEnumerator Qmx_WaitOneFrame(float second, Action<string>? action, string param) => ScriptWaits.OneFrame(action, param);
}
