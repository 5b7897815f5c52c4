using System.Numerics;
using Qmx.Engine;

namespace Qmx.Shell.Components;

/// <summary>
/// Shows the children of its object while the object's renderer is in view of a camera and hides them
/// when it leaves the view: every child but the last, which stays as the template set it.
/// </summary>
public sealed class InCamera : Component
{
    private bool _visible;

    /// <summary>Whether the renderer was in view at the last check.</summary>
    public bool IsInView => _visible;

    protected override void LateUpdate()
    {
        bool now = InViewOfACamera();
        if (now == _visible)
            return;
        _visible = now;
        if (now) OnBecameVisible();
        else OnBecameInvisible();
    }

    protected override void OnDisable()
    {
        if (_visible)
        {
            _visible = false;
            OnBecameInvisible();
        }
    }

    public void OnBecameVisible() => SetChildren(true);

    public void OnBecameInvisible() => SetChildren(false);

    private void SetChildren(bool active)
    {
        for (int i = 0; i <= Transform.ChildCount - 2; i++)
            Transform.GetChild(i).SceneObject.SetActive(active);
    }

    private bool InViewOfACamera()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer is null || !renderer.IsActiveAndEnabled || !renderer.Visible)
            return false;
        var at = Transform.Position;
        foreach (var camera in World.Scene.FindAll<Camera>())
        {
            if (!camera.IsActiveAndEnabled || (camera.CullingMask & (1 << SceneObject.Layer)) == 0)
                continue;
            var p = camera.WorldToScreenPoint(at);
            if (p.Z >= camera.NearClipPlane && p.Z <= camera.FarClipPlane && InRect(new Vector2(p.X, p.Y), camera))
                return true;
        }
        return false;
    }

    private static bool InRect(Vector2 p, Camera camera)
    {
        float x0 = camera.ViewportRect.X * camera.World.Device.ScreenWidth;
        float y0 = camera.ViewportRect.Y * camera.World.Device.ScreenHeight;
        return p.X >= x0 && p.Y >= y0 && p.X <= x0 + camera.PixelWidth && p.Y <= y0 + camera.PixelHeight;
    }
}
