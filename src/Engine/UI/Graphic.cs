using System.Numerics;
using Qmx.Engine.Assets;

namespace Qmx.Engine.UI;

/// <summary>
/// Anything a canvas draws: a colour, an optional material, and whether it catches pointer events.
/// Subclasses refine the hit test with <see cref="IsRaycastLocationValid"/>.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private Color _tint = Color.White;

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; SetDirty(); } }
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The material set on this graphic (null: the default UI material).</summary>
    public Material? Material { get; set; }

    /// <summary>Whether masks above this graphic clip it.</summary>
    public bool Maskable { get; set; } = true;

    /// <summary>Bumped whenever what this graphic draws changes.</summary>
    public int Version { get; private set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c) return c;
            return null;
        }
    }

    /// <summary>The alpha all canvas groups above multiply into this graphic's colour.</summary>
    public float GroupAlpha => CanvasGroup.EffectiveAlpha(Transform);

    /// <summary>A colour multiplied in by selectable transitions (pressed, disabled, ...); white by default.</summary>
    public Color Tint
    {
        get => _tint;
        set { if (_tint != value) { _tint = value; SetDirty(); } }
    }

    /// <summary>The colour to draw with: colour times tint, canvas groups' alpha applied.</summary>
    public Color DrawColor
    {
        get
        {
            var c = _color * _tint;
            return c.WithAlpha(c.A * GroupAlpha);
        }
    }

    /// <summary>
    /// Refines hits inside the rectangle: <paramref name="localPoint"/> is in this graphic's rect space.
    /// The default accepts every point of the rectangle.
    /// </summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    public void SetDirty() => Version++;

    /// <summary>The size the graphic would like for its content (a sprite's pixels, a text's extent).</summary>
    public virtual Vector2 PreferredSize => RectTransform.Rect.Size;

    public virtual void SetNativeSize() { }

    public void CrossFadeAlpha(float alpha, double duration, bool ignoreTimeScale)
    {
        // Without a tween engine here: set at once (fade components of the game layer animate it).
        Color = _color.WithAlpha(alpha);
    }

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();
}
