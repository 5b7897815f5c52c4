using System.Collections;
using Qmx.Engine;

namespace Qmx.Shell.ScriptApi.UI;

/// <summary>
/// Where the UI API runs its routines: the script host's entry component once it registers itself
/// here, else a small host object of the UI API's own at the scene root (made on first use).
/// </summary>
public static class UIRoutines
{
    private static Component? s_fallback;

    /// <summary>The component routines run on; the script host entry sets itself here when it starts.</summary>
    public static Component? Host { get; set; }

    public static Routine Start(IEnumerator routine)
    {
        var host = SceneObject.IsAlive(Host) && Host!.IsActiveAndEnabled ? Host : Fallback();
        return host.StartRoutine(routine);
    }

    private static Component Fallback()
    {
        if (!SceneObject.IsAlive(s_fallback))
            s_fallback = new SceneObject("Qmx_UIAPI.Routines").AddComponent<RoutineHost>();
        return s_fallback!;
    }

    /// <summary>A component with no behaviour of its own: it only carries routines.</summary>
    public sealed class RoutineHost : Component
    {
    }
}
