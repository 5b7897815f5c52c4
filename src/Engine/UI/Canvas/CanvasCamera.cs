using System.Numerics;

namespace Qmx.Engine.UI;

/// <summary>
/// The camera through which a canvas is seen and pointed at. An overlay canvas has none (its world
/// coordinates are screen pixels). A screen-space-camera canvas is seen through its
/// <see cref="Canvas.WorldCamera"/>, and is an overlay while it has none. A world-space canvas is
/// seen through its world camera, or the main camera when it names none.
/// </summary>
public static class CanvasCamera
{
    /// <summary>The camera of the root canvas above <paramref name="t"/>, or null for an overlay (or no canvas).</summary>
    public static Camera? Of(Transform t)
    {
        Canvas? root = null;
        for (var p = t; p is not null; p = p.Parent)
            if (p.SceneObject.GetComponent<Canvas>() is { Enabled: true, IsDestroyed: false } c)
                root = c;
        return root is null ? null : Of(root);
    }

    /// <summary>The camera of <paramref name="canvas"/>'s root canvas, or null for an overlay.</summary>
    public static Camera? Of(Canvas canvas)
    {
        var root = canvas.RootCanvas;
        switch (root.RenderMode)
        {
            case RenderMode.ScreenSpaceCamera:
                return Usable(root.WorldCamera);
            case RenderMode.WorldSpace:
                return Usable(root.WorldCamera) ?? Camera.Main;
            default:
                return null;
        }
    }

    private static Camera? Usable(Camera? c) => c is { IsActiveAndEnabled: true } ? c : null;

    /// <summary>
    /// The point of <paramref name="rt"/>'s plane under the screen point, in its local space: for an
    /// overlay straight from screen pixels, otherwise where the camera's ray through the point meets
    /// the plane. False when the ray runs along the plane or meets it behind the camera.
    /// </summary>
    public static bool ScreenToLocal(RectTransform rt, Vector2 screenPoint, out Vector2 localPoint)
    {
        var camera = Of(rt);
        if (camera is null)
        {
            var l = rt.InverseTransformPoint(new Vector3(screenPoint, 0));
            localPoint = new Vector2(l.X, l.Y);
            return true;
        }
        var ray = camera.ScreenPointToRay(screenPoint);
        var normal = rt.TransformDirection(Vector3.UnitZ);
        var origin = rt.Position;
        float along = Vector3.Dot(ray.Direction, normal);
        localPoint = default;
        if (MathF.Abs(along) < 1e-6f) return false;
        float distance = Vector3.Dot(origin - ray.Origin, normal) / along;
        if (distance < 0) return false;
        var hit = rt.InverseTransformPoint(ray.GetPoint(distance));
        localPoint = new Vector2(hit.X, hit.Y);
        return true;
    }

    /// <summary>The screen point (pixels from the bottom left) where a world point of a canvas shows.</summary>
    public static Vector2 WorldToScreen(Camera? camera, Vector3 world)
    {
        if (camera is null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
