using System.Numerics;

namespace Qmx.Engine;

public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}

/// <summary>A ray from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A view of the 3D scene: perspective or orthographic, looking along its forward (+Z) axis.
/// Screen points are pixels from the bottom-left; depth is the distance along the view axis.
/// </summary>
public class Camera : Component
{
    public float FieldOfView { get; set { field = value; MarkVisibleChange(); } } = 60f;
    public bool Orthographic { get; set { field = value; MarkVisibleChange(); } }
    public float OrthographicSize { get; set { field = value; MarkVisibleChange(); } } = 5f;
    public float NearClipPlane { get; set { field = value; MarkVisibleChange(); } } = 0.3f;
    public float FarClipPlane { get; set { field = value; MarkVisibleChange(); } } = 1000f;
    public float Depth { get; set { field = value; MarkVisibleChange(); } }
    public Color BackgroundColor { get; set { field = value; MarkVisibleChange(); } } = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags ClearFlags { get; set { field = value; MarkVisibleChange(); } } = CameraClearFlags.SolidColor;

    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int CullingMask { get; set { field = value; MarkVisibleChange(); } } = -1;

    /// <summary>The viewport as a fraction of the screen.</summary>
    public Rect ViewportRect { get; set { field = value; MarkVisibleChange(); } } = new(0, 0, 1, 1);

    /// <summary>The enabled camera tagged "MainCamera" in the current world, or null.</summary>
    public static Camera? Main =>
        World.Current?.Scene.FindAll<Camera>().FirstOrDefault(c => c.IsActiveAndEnabled && c.SceneObject.Tag == "MainCamera");

    public float PixelWidth => World.Device.ScreenWidth * ViewportRect.Width;
    public float PixelHeight => World.Device.ScreenHeight * ViewportRect.Height;
    public float Aspect => PixelHeight <= 0 ? 1 : PixelWidth / PixelHeight;

    /// <summary>World to view space: the camera at the origin looking along +Z, +Y up, +X right.</summary>
    public Matrix4x4 WorldToCameraMatrix => Transform.WorldToLocalMatrix;

    /// <summary>World point to screen pixels (z: distance in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCameraMatrix);
        var (halfW, halfH) = HalfExtentsAt(v.Z);
        float nx = halfW == 0 ? 0 : v.X / halfW, ny = halfH == 0 ? 0 : v.Y / halfH;
        float sx = ViewportRect.X * World.Device.ScreenWidth + (nx + 1) / 2 * PixelWidth;
        float sy = ViewportRect.Y * World.Device.ScreenHeight + (ny + 1) / 2 * PixelHeight;
        return new Vector3(sx, sy, v.Z);
    }

    /// <summary>Screen pixels (z: distance in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (nx, ny) = Normalised(new Vector2(screen.X, screen.Y));
        var (halfW, halfH) = HalfExtentsAt(screen.Z);
        return Transform.TransformPoint(new Vector3(nx * halfW, ny * halfH, screen.Z));
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (nx, ny) = Normalised(screen);
        if (Orthographic)
        {
            var (hw, hh) = HalfExtentsAt(0);
            var origin = Transform.TransformPoint(new Vector3(nx * hw, ny * hh, NearClipPlane));
            return new Ray(origin, Vector3.Normalize(Transform.Forward));
        }
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dirLocal = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        return new Ray(Transform.Position, Vector3.Normalize(Transform.TransformDirection(dirLocal)));
    }

    private (float, float) Normalised(Vector2 screen)
    {
        float x0 = ViewportRect.X * World.Device.ScreenWidth, y0 = ViewportRect.Y * World.Device.ScreenHeight;
        float nx = PixelWidth <= 0 ? 0 : (screen.X - x0) / PixelWidth * 2 - 1;
        float ny = PixelHeight <= 0 ? 0 : (screen.Y - y0) / PixelHeight * 2 - 1;
        return (nx, ny);
    }

    private (float HalfWidth, float HalfHeight) HalfExtentsAt(float depth)
    {
        float halfH = Orthographic ? OrthographicSize : depth * MathF.Tan(FieldOfView * MathF.PI / 360f);
        return (halfH * Aspect, halfH);
    }
}
