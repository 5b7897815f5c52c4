using Qmx.Engine;

namespace Qmx.Shell.Components;

/// <summary>
/// Each time it is enabled, hides (<see cref="status"/> 1) or destroys (0) its object after
/// <see cref="delayTime"/> seconds; any other status does nothing. Every enabling schedules anew.
/// </summary>
public sealed class DelayDelHide : Component
{
    public const int Hide = 1;
    public const int Destroy = 0;

    public float delayTime = 3;
    public int status;

    protected override void OnEnable()
    {
        if (status == Hide)
            Invoke(HideObject, delayTime);
        else if (status == Destroy)
            Invoke(DestroyObject, delayTime);
    }

    private void HideObject() => SceneObject.SetActive(false);

    private void DestroyObject() => SceneObject.Destroy(SceneObject);
}
