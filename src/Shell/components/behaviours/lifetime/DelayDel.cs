using Qmx.Engine;

namespace Qmx.Shell.Components;

/// <summary>Destroys its object <see cref="delayTime"/> seconds after its first frame, shown or hidden by then.</summary>
public sealed class DelayDel : Component
{
    public float delayTime = 3;

    protected override void Start() => SceneObject.Destroy(SceneObject, delayTime);
}
