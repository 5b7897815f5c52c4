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
        Span<Vector3> corners = stackalloc Vector3[8];
        int count = WorldCorners(renderer, corners);
        foreach (var camera in World.Scene.FindAll<Camera>())
        {
            if (!camera.IsActiveAndEnabled || (camera.CullingMask & (1 << SceneObject.Layer)) == 0)
                continue;
            // In view when a corner of what it draws (its position, for a renderer of no known size) is on screen.
            for (int i = 0; i < count; i++)
            {
                var p = camera.WorldToScreenPoint(corners[i]);
                if (p.Z >= camera.NearClipPlane && p.Z <= camera.FarClipPlane && InRect(new Vector2(p.X, p.Y), camera))
                    return true;
            }
        }
        return false;
    }

    // The corners of the local box the renderer draws: its mesh's bounds, or its sprite's rectangle.
    private int WorldCorners(Renderer renderer, Span<Vector3> into)
    {
        Bounds? local = renderer switch
        {
            SpriteRenderer { Sprite: { } sprite } => SpriteBounds(sprite),
            _ => GetComponent<MeshFilter>()?.Mesh is { VertexCount: > 0 } mesh ? mesh.Bounds : null,
        };
        if (local is not { } b)
        {
            into[0] = Transform.Position;
            return 1;
        }
        var min = b.Min;
        var max = b.Max;
        for (int i = 0; i < 8; i++)
            into[i] = Transform.TransformPoint(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
        return 8;
    }

    private static Bounds SpriteBounds(Qmx.Engine.Assets.Sprite sprite)
    {
        var size = new Vector2(sprite.Rect.Width, sprite.Rect.Height) / sprite.PixelsPerUnit;
        var offset = -sprite.Pivot * size;
        return Bounds.FromMinMax(new Vector3(offset, 0), new Vector3(offset + size, 0));
    }

    private static bool InRect(Vector2 p, Camera camera)
    {
        float x0 = camera.ViewportRect.X * camera.World.Device.ScreenWidth;
        float y0 = camera.ViewportRect.Y * camera.World.Device.ScreenHeight;
        return p.X >= x0 && p.Y >= y0 && p.X <= x0 + camera.PixelWidth && p.Y <= y0 + camera.PixelHeight;
    }
}
