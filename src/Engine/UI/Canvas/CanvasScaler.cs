using System.Numerics;

namespace Qmx.Engine.UI;

public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
    ConstantPhysicalSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width (0) and the height (1) by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>Scale so the whole reference resolution fits on the screen.</summary>
    Expand,
    /// <summary>Scale so the reference resolution covers the screen.</summary>
    Shrink,
}

/// <summary>Sets the scale factor of the root canvas on its object from the screen size.</summary>
[RequireComponent(typeof(Canvas))]
public class CanvasScaler : Component
{
    public ScaleMode UiScaleMode { get; set { field = value; MarkVisibleChange(); } } = ScaleMode.ConstantPixelSize;
    public float ScaleFactor { get; set { field = value; MarkVisibleChange(); } } = 1f;
    public Vector2 ReferenceResolution { get; set { field = value; MarkVisibleChange(); } } = new(800, 600);
    public ScreenMatchMode ScreenMatchMode { get; set { field = value; MarkVisibleChange(); } } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, in between blends (in log space).</summary>
    public float MatchWidthOrHeight { get; set { field = value; MarkVisibleChange(); } }

    public float FallbackScreenDpi { get; set { field = value; MarkVisibleChange(); } } = 96f;
    public float DefaultSpriteDpi { get; set { field = value; MarkVisibleChange(); } } = 96f;

    /// <summary>The factor this scaler gives for a screen of the given size.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        switch (UiScaleMode)
        {
            case ScaleMode.ConstantPixelSize:
                return ScaleFactor;
            case ScaleMode.ConstantPhysicalSize:
                var dpi = World.Device.Dpi > 0 ? World.Device.Dpi : FallbackScreenDpi;
                return dpi / DefaultSpriteDpi;
        }
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(screen.X / reference.X, screen.Y / reference.Y),
            ScreenMatchMode.Shrink => MathF.Max(screen.X / reference.X, screen.Y / reference.Y),
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(screen.X / reference.X), MathF.Log2(screen.Y / reference.Y), Math.Clamp(MatchWidthOrHeight, 0, 1))),
        };
    }

    internal void Apply(Vector2 screen)
    {
        if (!IsActiveAndEnabled) return;
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.IsRootCanvas || canvas.RenderMode == RenderMode.WorldSpace) return;
        canvas.ScaleFactor = ComputeScaleFactor(screen);
    }
}
