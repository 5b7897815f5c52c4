using System.Collections;
using Qmx.Engine;

namespace Qmx.Shell.Screens;

/// <summary>
/// Where the UI side runs its routines: the script host's entry component once it registers itself
/// here, else a small host object of its own at the scene root (made on first use).
/// </summary>
public sealed class UIRoutineRunner
{
    private Component? _fallback;

    /// <summary>The component routines run on; the script host entry sets itself here when it starts.</summary>
    public Component? Host { get; set; }

    /// <summary>The host while it lives and runs; none before the boot made it.</summary>
    public Component? LiveHost => SceneObject.IsAlive(Host) && Host!.IsActiveAndEnabled ? Host : null;

    public Routine Start(IEnumerator routine) => (LiveHost ?? Fallback()).StartRoutine(routine);

    private Component Fallback()
    {
        if (!SceneObject.IsAlive(_fallback))
            _fallback = new SceneObject("Qmx_UIAPI.Routines").AddComponent<RoutineHost>();
        return _fallback!;
    }

    /// <summary>A component with no behaviour of its own: it only carries routines.</summary>
    public sealed class RoutineHost : Component
    {
    }
}
