using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Scripting.Engine;

/// <summary>
/// Number forms of the vector and colour properties scripts set most (<c>rect:SetAnchoredPosition(x, y)</c>
/// beside <c>rect.AnchoredPosition = { x = x, y = y }</c>): a frame that moves many widgets then
/// makes no table per widget. A left-out z keeps the current one; a left-out alpha is 1, as in Color.New.
/// </summary>
[ScriptExtensions]
public static class ScalarSetters
{
    /// <summary>Sets the local position; z keeps its value.</summary>
    public static void SetLocalPosition(this Transform t, float x, float y) => t.LocalPosition = new Vector3(x, y, t.LocalPosition.Z);

    /// <summary>Sets the local position.</summary>
    public static void SetLocalPosition(this Transform t, float x, float y, float z) => t.LocalPosition = new Vector3(x, y, z);

    /// <summary>Sets the world position; z keeps its value.</summary>
    public static void SetPosition(this Transform t, float x, float y) => t.Position = new Vector3(x, y, t.Position.Z);

    /// <summary>Sets the world position.</summary>
    public static void SetPosition(this Transform t, float x, float y, float z) => t.Position = new Vector3(x, y, z);

    /// <summary>Sets the local scale; z keeps its value.</summary>
    public static void SetLocalScale(this Transform t, float x, float y) => t.LocalScale = new Vector3(x, y, t.LocalScale.Z);

    /// <summary>Sets the local scale.</summary>
    public static void SetLocalScale(this Transform t, float x, float y, float z) => t.LocalScale = new Vector3(x, y, z);

    /// <summary>Sets the position of the pivot relative to the anchors.</summary>
    public static void SetAnchoredPosition(this RectTransform t, float x, float y) => t.AnchoredPosition = new Vector2(x, y);

    /// <summary>Sets the size relative to the anchors' distance.</summary>
    public static void SetSizeDelta(this RectTransform t, float x, float y) => t.SizeDelta = new Vector2(x, y);

    /// <summary>Sets the pivot (0..1 on each axis).</summary>
    public static void SetPivot(this RectTransform t, float x, float y) => t.Pivot = new Vector2(x, y);

    /// <summary>Sets the colour; alpha is 1 when left out.</summary>
    public static void SetColor(this Graphic graphic, float r, float g, float b, float a = 1f) => graphic.Color = new Color(r, g, b, a);
}
