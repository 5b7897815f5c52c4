using System.Numerics;

namespace Qmx.Engine.Physics;

/// <summary>
/// Sends <see cref="IMouseHandler"/> events for pointer 0 to objects with colliders under it, as
/// seen by the main camera: enter, over (every frame while over), exit, down, drag (every frame
/// while held), up and up-as-button. A pointer over the UI does not reach 3D objects.
/// </summary>
internal sealed class MousePointer(World world)
{
    private Collider? _over;
    private Collider? _pressed;

    public void Process()
    {
        var registry = ColliderRegistry.For(world);
        if (registry.Colliders.Count == 0 && _over is null && _pressed is null) return;
        var input = world.Input;
        var camera = Camera.Main;
        Collider? hit = null;
        bool present = input.Pointers.Count > 0 && input.Pointers[0].Id == 0;
        if (present && camera is not null && UI.EventSystem.Of(world)?.IsPointerOverGameObject() != true)
        {
            var ray = camera.ScreenPointToRay(input.MousePosition);
            registry.Raycast(ray, out hit, out _, camera.CullingMask);
        }
        if (_over is not null && !SceneObject.IsAlive(_over)) _over = null;
        if (hit != _over)
        {
            if (_over is not null) Send(_over, static h => h.OnMouseExit());
            _over = hit;
            if (hit is not null) Send(hit, static h => h.OnMouseEnter());
        }
        if (_over is not null) Send(_over, static h => h.OnMouseOver());

        if (input.GetMouseButtonDown(0) && _over is not null)
        {
            _pressed = _over;
            Send(_pressed, static h => h.OnMouseDown());
        }
        else if (_pressed is not null && SceneObject.IsAlive(_pressed))
        {
            if (input.GetMouseButton(0)) Send(_pressed, static h => h.OnMouseDrag());
            else
            {
                var pressed = _pressed;
                _pressed = null;
                Send(pressed, static h => h.OnMouseUp());
                if (pressed == _over) Send(pressed, static h => h.OnMouseUpAsButton());
            }
        }
        else _pressed = null;
    }

    private static void Send(Collider c, Action<IMouseHandler> call)
    {
        foreach (var comp in c.SceneObject.Components.ToArray())
        {
            if (comp is not IMouseHandler h || !comp.IsActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
