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
    private Color _fade = Color.White;
    private Routine? _fading;

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; SetDirty(); } }
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The material set on this graphic (null: the default UI material).</summary>
    public Material? Material { get; set { field = value; MarkVisibleChange(); } }

    /// <summary>Whether masks above this graphic clip it.</summary>
    public bool Maskable { get; set { field = value; MarkVisibleChange(); } } = true;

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

    /// <summary>
    /// A colour multiplied in by cross fades (<see cref="CrossFadeColor"/>, <see cref="CrossFadeAlpha"/>);
    /// white until one runs. Kept apart from <see cref="Color"/> so a fade never loses the colour set.
    /// </summary>
    public Color FadeColor
    {
        get => _fade;
        private set { if (_fade != value) { _fade = value; SetDirty(); } }
    }

    /// <summary>The colour to draw with: colour times tint times fade, canvas groups' alpha applied.</summary>
    public Color DrawColor
    {
        get
        {
            var c = _color * _tint * _fade;
            return c.WithAlpha(c.A * GroupAlpha);
        }
    }

    /// <summary>
    /// Refines hits inside the rectangle: <paramref name="localPoint"/> is in this graphic's rect space.
    /// The default accepts every point of the rectangle.
    /// </summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    public void SetDirty()
    {
        Version++;
        MarkVisibleChange();
    }

    /// <summary>The size the graphic would like for its content (a sprite's pixels, a text's extent).</summary>
    public virtual Vector2 PreferredSize => RectTransform.Rect.Size;

    public virtual void SetNativeSize() { }

    /// <summary>
    /// Fades <see cref="FadeColor"/> to <paramref name="target"/> over <paramref name="duration"/> seconds
    /// (real time with <paramref name="ignoreTimeScale"/>); its alpha too only with <paramref name="useAlpha"/>.
    /// A new fade replaces the running one; no duration, or an inactive object, sets it at once.
    /// </summary>
    public void CrossFadeColor(Color target, double duration, bool ignoreTimeScale, bool useAlpha) =>
        StartFade(useAlpha ? target : target.WithAlpha(_fade.A), duration, ignoreTimeScale);

    /// <summary>Fades the alpha of <see cref="FadeColor"/> to <paramref name="alpha"/>, as <see cref="CrossFadeColor"/> does.</summary>
    public void CrossFadeAlpha(float alpha, double duration, bool ignoreTimeScale) =>
        StartFade(_fade.WithAlpha(alpha), duration, ignoreTimeScale);

    private void StartFade(Color target, double duration, bool ignoreTimeScale)
    {
        StopRoutine(_fading);
        _fading = null;
        if (duration <= 0 || IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            FadeColor = target;
            return;
        }
        _fading = StartRoutine(Fade(_fade, target, duration, ignoreTimeScale));
    }

    private System.Collections.IEnumerator Fade(Color from, Color to, double duration, bool ignoreTimeScale)
    {
        for (double elapsed = 0; elapsed < duration;)
        {
            yield return null;
            elapsed += ignoreTimeScale ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime;
            FadeColor = Color.Lerp(from, to, (float)Math.Min(1, elapsed / duration));
        }
        _fading = null;
    }

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();
}
