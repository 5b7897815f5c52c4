using System.Collections;
using Qmx.Engine;

namespace Qmx.Shell.ScriptApi.UI;

/// <summary>
/// Where the UI API runs its routines: the script host's entry component once it registers itself
/// here, else a small host object of the UI API's own at the scene root (made on first use). Each
/// world has its own.
/// </summary>
public static class UIRoutines
{
    /// <summary>The component routines run on; the script host entry sets itself here when it starts.</summary>
    public static Component? Host
    {
        get => UIApiState.Current.routineHost;
        set => UIApiState.Current.routineHost = value;
    }

    public static Routine Start(IEnumerator routine)
    {
        var host = Host;
        if (!SceneObject.IsAlive(host) || !host!.IsActiveAndEnabled)
            host = Fallback();
        return host.StartRoutine(routine);
    }

    private static Component Fallback()
    {
        var state = UIApiState.Current;
        if (!SceneObject.IsAlive(state.routineFallback))
            state.routineFallback = new SceneObject("Qmx_UIAPI.Routines").AddComponent<RoutineHost>();
        return state.routineFallback!;
    }

    /// <summary>A component with no behaviour of its own: it only carries routines.</summary>
    public sealed class RoutineHost : Component
    {
    }
}
