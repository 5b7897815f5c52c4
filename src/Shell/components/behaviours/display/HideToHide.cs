using Qmx.Engine;

namespace Qmx.Shell.Components;

/// <summary>
/// Deactivates its own object when the component is disabled, so that a parent being hidden, or the
/// component being switched off, leaves the object hidden when the parent comes back.
/// </summary>
public sealed class HideToHide : Component
{
    protected override void OnDisable()
    {
        if (SceneObject.IsAlive(SceneObject))
            SceneObject.SetActive(false);
    }
}
