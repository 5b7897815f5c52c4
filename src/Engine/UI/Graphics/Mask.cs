using System.Numerics;

namespace Qmx.Engine.UI;

/// <summary>
/// Clips its subtree to the shape of the graphic on its object (its sprite's alpha when drawn by
/// the backend's stencil); for pointer hits the graphic's own hit test decides.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class Mask : Component, IRaycastFilter
{
    /// <summary>Whether the masking graphic itself is drawn.</summary>
    public bool ShowMaskGraphic { get; set { field = value; MarkVisibleChange(); } } = true;

    public Graphic? Graphic => GetComponent<Graphic>();

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        var g = Graphic;
        if (g is null || !g.IsActiveAndEnabled) return true; // a mask without a graphic clips nothing
        return GraphicRaycaster.Inside(g.RectTransform, screenPoint, out var local) && g.IsRaycastLocationValid(local);
    }
}
