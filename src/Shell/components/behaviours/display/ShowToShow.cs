using Qmx.Engine;

namespace Qmx.Shell.Components;

/// <summary>Shows the object of <see cref="a"/> whenever this one is shown.</summary>
public sealed class ShowToShow : Component
{
    public Transform? a;

    protected override void OnEnable()
    {
        if (SceneObject.IsAlive(a))
            a!.SceneObject.SetActive(true);
    }
}
