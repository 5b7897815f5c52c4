using Qmx.Engine;

namespace Qmx.Shell.Components;

/// <summary>Destroys its object <see cref="delayTime"/> seconds after its first frame.</summary>
public sealed class DelayDel : Component
{
    public float delayTime = 3;

    protected override void Start() => Invoke(DestroyObject, delayTime);

    private void DestroyObject() => SceneObject.Destroy(SceneObject);
}
