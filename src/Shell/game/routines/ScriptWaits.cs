using System.Collections;
using Qmx.Engine;

namespace Qmx.Shell.Game;

/// <summary>Routines (not started) that call a script function back after a wait.</summary>
public static class ScriptWaits
{
    /// <summary>Waits <paramref name="second"/> seconds of game time, then calls <paramref name="action"/> with <paramref name="param"/> when there is one.</summary>
    public static IEnumerator Seconds(float second, Action<string>? action, string param)
    {
        yield return new WaitSeconds(second);
        action?.Invoke(param);
    }

    /// <summary>Waits for the next frame, then calls <paramref name="action"/>.</summary>
    public static IEnumerator OneFrame(Action<string>? action, string param)
    {
        yield return null;
        action?.Invoke(param);
    }
}
