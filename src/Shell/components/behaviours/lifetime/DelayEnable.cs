using Qmx.Engine;

namespace Qmx.Shell.Components;

/// <summary>Each time it is enabled, hides its own object again after <see cref="delayTime"/> seconds (a notice that shows for a while).</summary>
public sealed class DelayEnable : Component
{
    public float delayTime = 3;

    protected override void OnEnable() => Invoke(HideObject, delayTime);

    private void HideObject() => SceneObject.SetActive(false);
}
