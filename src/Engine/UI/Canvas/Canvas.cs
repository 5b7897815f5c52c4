using System.Numerics;

namespace Qmx.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Fills the view of its camera, <see cref="Canvas.PlaneDistance"/> in front of it (an overlay without a camera).</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle placed in the 3D world.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of UI graphics. A root canvas in screen space covers the screen: its rectangle
/// is the screen size divided by <see cref="ScaleFactor"/> and its scale is the factor, so one UI
/// unit is <see cref="ScaleFactor"/> pixels and world coordinates are screen pixels (origin at the
/// bottom-left). Canvases draw in <see cref="SortingOrder"/> order, nested ones over their parent.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class Canvas : Component
{
    private float _scaleFactor = 1f;

    public RenderMode RenderMode { get; set { field = value; MarkVisibleChange(); } } = RenderMode.ScreenSpaceOverlay;
    public int SortingOrder { get; set { field = value; MarkVisibleChange(); } }

    /// <summary>Sub-canvases sort on their own only with this set; otherwise they draw in their parent's order.</summary>
    public bool OverrideSorting { get; set { field = value; MarkVisibleChange(); } }

    public float ScaleFactor
    {
        get => IsRootCanvas ? _scaleFactor : RootCanvas._scaleFactor;
        set => _scaleFactor = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "scale factor must be positive");
    }

    public float ReferencePixelsPerUnit { get; set { field = value; MarkVisibleChange(); } } = 100f;

    /// <summary>The camera of a camera or world canvas (events use it as the press camera).</summary>
    public Camera? WorldCamera { get; set { field = value; MarkVisibleChange(); } }

    public bool PixelPerfect { get; set { field = value; MarkVisibleChange(); } }

    /// <summary>How far in front of its camera a screen-space-camera canvas stands.</summary>
    public float PlaneDistance { get; set { field = value; MarkVisibleChange(); } } = 100f;

    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { IsDestroyed: false } c && c.Enabled) root = c;
            return root;
        }
    }

    /// <summary>The order this canvas draws at: its own when root or overriding, else its parent canvas's.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            if (IsRootCanvas || OverrideSorting) return SortingOrder;
            return Transform.Parent!.SceneObject.GetComponentInParent<Canvas>()!.EffectiveSortingOrder;
        }
    }

    protected override void OnEnable() => CanvasRegistry.For(World).Add(this);
    protected override void OnDisable() => CanvasRegistry.For(World).Remove(this);

    /// <summary>Fits a root screen canvas to the screen; called before layout every frame.</summary>
    internal void FitToScreen(Vector2 screenSize)
    {
        if (!IsRootCanvas || RenderMode == RenderMode.WorldSpace || Transform is not RectTransform rt) return;
        var f = _scaleFactor;
        var size = screenSize / f;
        if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.Zero) rt.AnchorMax = Vector2.Zero;
        if (rt.Pivot != new Vector2(0.5f, 0.5f)) rt.Pivot = new Vector2(0.5f, 0.5f);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        if (RenderMode == RenderMode.ScreenSpaceCamera && CanvasCamera.Of(this) is { } camera)
        {
            FaceCamera(rt, camera, size);
            return;
        }
        var pos = new Vector3(screenSize / 2, 0);
        if (rt.Parent is null)
        {
            if (rt.LocalPosition != pos) rt.LocalPosition = pos;
            if (rt.LocalScale != new Vector3(f, f, f)) rt.LocalScale = new Vector3(f, f, f);
            if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
        }
        else
        {
            // Under a plain object (the boot scene's "main/Canvas") the canvas still covers the screen,
            // at the scale factor whatever its parent's scale.
            if (rt.Position != pos) rt.Position = pos;
            var parentScale = rt.Parent.LossyScale;
            if (parentScale.X != 0 && parentScale.Y != 0 && parentScale.Z != 0)
            {
                var scale = new Vector3(f / parentScale.X, f / parentScale.Y, f / parentScale.Z);
                if (rt.LocalScale != scale) rt.LocalScale = scale;
            }
        }
    }

    /// <summary>
    /// Stands the canvas <see cref="PlaneDistance"/> in front of its camera, turned like it, scaled so
    /// that its rectangle fills the camera's view there: it shows where an overlay would.
    /// </summary>
    private void FaceCamera(RectTransform rt, Camera camera, Vector2 size)
    {
        var ct = camera.Transform;
        float distance = Math.Clamp(PlaneDistance, camera.NearClipPlane, camera.FarClipPlane);
        float viewHeight = camera.Orthographic
            ? 2 * camera.OrthographicSize
            : 2 * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float k = size.Y <= 0 ? 1 : viewHeight / size.Y;
        var position = ct.Position + ct.Forward * distance;
        if (rt.Position != position) rt.Position = position;
        if (rt.Rotation != ct.Rotation) rt.Rotation = ct.Rotation;
        var parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        if (parentScale.X != 0 && parentScale.Y != 0 && parentScale.Z != 0)
        {
            var scale = new Vector3(k / parentScale.X, k / parentScale.Y, k / parentScale.Z);
            if (rt.LocalScale != scale) rt.LocalScale = scale;
        }
    }

    /// <summary>Lays out every canvas of the current world at once (positions, layout groups, text fitting).</summary>
    public static void ForceUpdateCanvases()
    {
        if (World.Current is { } world)
            CanvasRegistry.For(world).UpdateAll();
    }
}
