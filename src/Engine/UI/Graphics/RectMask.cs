using System.Numerics;

namespace Qmx.Engine.UI;

/// <summary>Clips its subtree to its rectangle, for drawing and for pointer hits. Needs no graphic.</summary>
[RequireComponent(typeof(RectTransform))]
public class RectMask : Component, IRaycastFilter
{
    /// <summary>Extra room around the rectangle (left, bottom, right, top) still inside the mask.</summary>
    public Vector4 Padding { get; set { field = value; MarkVisibleChange(); } }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The clip rectangle in world (screen) space.</summary>
    public Rect WorldClipRect
    {
        get
        {
            var r = RectTransform.WorldRect;
            return new Rect(r.X - Padding.X, r.Y - Padding.Y, r.Width + Padding.X + Padding.Z, r.Height + Padding.Y + Padding.W);
        }
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        var r = RectTransform.Rect;
        if (!CanvasCamera.ScreenToLocal(RectTransform, screenPoint, out var local)) return false;
        var padded = new Rect(r.X - Padding.X, r.Y - Padding.Y, r.Width + Padding.X + Padding.Z, r.Height + Padding.Y + Padding.W);
        return padded.Contains(local);
    }
}
