using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

#pragma warning disable CS8981 // the templates name the component so
/// <summary>Shows <see cref="a"/> while the toggle <see cref="btn"/> is on and <see cref="b"/> while it is off.</summary>
public sealed class shop : Component
#pragma warning restore CS8981
{
    public Toggle? btn;
    public SceneObject? a;
    public SceneObject? b;

    protected override void Update()
    {
        if (!SceneObject.IsAlive(btn))
            return;
        bool on = btn!.IsOn;
        if (SceneObject.IsAlive(a) && a!.ActiveSelf != on)
            a.SetActive(on);
        if (SceneObject.IsAlive(b) && b!.ActiveSelf == on)
            b.SetActive(!on);
    }
}
