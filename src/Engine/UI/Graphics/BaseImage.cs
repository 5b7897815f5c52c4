using Qmx.Engine.Assets;

namespace Qmx.Engine.UI;

/// <summary>A graphic that shows a sprite, with an override sprite shown instead while set.</summary>
public abstract class BaseImage : Graphic
{
    private Sprite? _sprite;
    private Sprite? _overrideSprite;

    public Sprite? Sprite
    {
        get => _sprite;
        set { if (_sprite != value) { _sprite = value; SetDirty(); } }
    }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (reads null when unset, so copies do not pin the sprite).</summary>
    public Sprite? OverrideSprite
    {
        get => _overrideSprite;
        set { _overrideSprite = value; SetDirty(); }
    }

    /// <summary>The sprite that is drawn (override first), null when destroyed or absent.</summary>
    public Sprite? ActiveSprite => SceneObject.IsAlive(_overrideSprite) ? _overrideSprite : SceneObject.IsAlive(_sprite) ? _sprite : null;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public override void SetNativeSize()
    {
        if (ActiveSprite is not { } s) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = s.Rect.Size;
    }

    public override System.Numerics.Vector2 PreferredSize => ActiveSprite is { } s ? s.Rect.Size : System.Numerics.Vector2.Zero;
}
