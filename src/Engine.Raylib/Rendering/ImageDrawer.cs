/*
 * Turns Image and RawImage components into textured, tinted triangles. SceneRenderer registers
 * Draw and DrawRaw as its drawers and calls them once it has set the context to the graphic's
 * transform and mask pass. Both read the component's rectangle, have ImageShapes add shapes to the
 * context's Geometry, and then submit them with DrawGeometry, so the shapes must be in place
 * before that call. The class holds no state of its own.
 */
using System.Numerics;
using Qmx.Engine.Assets;
using Qmx.Engine.Raylib.Drawing;
using Qmx.Engine.UI;

namespace Qmx.Engine.Raylib.Rendering;

/// <summary>Draws images (simple, sliced, tiled, filled) and raw images.</summary>
public static class ImageDrawer
{
    public static void Draw(Image image, UiDrawContext context)
    {
        var color = image.DrawColor;
        // A fully transparent image is skipped in the colour pass, but a mask pass still needs its
        // shape for the stencil.
        if (color.A <= 0 && !context.ForMask)
            return;
        var r = image.RectTransform.Rect;
        var rect = new RectF(r.X, r.Y, r.X + r.Width, r.Y + r.Height);
        var sprite = image.ActiveSprite;
        var uv = UvOf(sprite);
        var g = context.Geometry;
        switch (image.Type)
        {
            // A sliced image without a bordered sprite, or a tiled one without a sprite, fails its
            // guard and reaches the default case as one plain quad.
            case ImageType.Sliced when sprite is { HasBorder: true }:
            {
                // With 100 reference pixels and a sprite of 50 pixels per unit this is 2, so a 10
                // pixel border becomes 20 UI units.
                float unitsPerPixel = (image.Canvas?.ReferencePixelsPerUnit ?? 100f) / sprite.PixelsPerUnit;
                var b = sprite.Border;
                // Divided by the texture's size, not the sprite's, because uv is in whole-texture
                // coordinates: 10 pixels of a 200 pixel texture give 0.05.
                var uvBorder = new Vector4(b.X / sprite.Texture.Width, b.Y / sprite.Texture.Height, b.Z / sprite.Texture.Width, b.W / sprite.Texture.Height);
                ImageShapes.Sliced(g, rect, uv, b * unitsPerPixel, uvBorder, image.FillCenter);
                break;
            }
            case ImageType.Tiled when sprite is not null:
            {
                float unitsPerPixel = (image.Canvas?.ReferencePixelsPerUnit ?? 100f) / sprite.PixelsPerUnit;
                ImageShapes.Tiled(g, rect, uv, sprite.Rect.Size * unitsPerPixel);
                break;
            }
            case ImageType.Filled:
                switch (image.FillMethod)
                {
                    case FillMethod.Horizontal: ImageShapes.Linear(g, rect, uv, true, image.FillOrigin, image.FillAmount); break;
                    case FillMethod.Vertical: ImageShapes.Linear(g, rect, uv, false, image.FillOrigin, image.FillAmount); break;
                    case FillMethod.Radial90: ImageShapes.Radial(g, rect, uv, 90, image.FillOrigin, image.FillClockwise, image.FillAmount); break;
                    case FillMethod.Radial180: ImageShapes.Radial(g, rect, uv, 180, image.FillOrigin, image.FillClockwise, image.FillAmount); break;
                    default: ImageShapes.Radial(g, rect, uv, 360, image.FillOrigin, image.FillClockwise, image.FillAmount); break;
                }
                break;
            default:
                // PreserveAspect takes effect only in this case; sliced, tiled and filled images
                // use the full rectangle.
                if (image.PreserveAspect && sprite is not null)
                    rect = Fit(rect, sprite.Rect.Width / sprite.Rect.Height);
                ImageShapes.Simple(g, rect, uv);
                break;
        }
        context.DrawGeometry(context.TextureOf(sprite?.Texture), color.ToRaylib());
    }

    public static void DrawRaw(RawImage image, UiDrawContext context)
    {
        var color = image.DrawColor;
        if (color.A <= 0 && !context.ForMask)
            return;
        var r = image.RectTransform.Rect;
        var u = image.UvRect;
        ImageShapes.Simple(context.Geometry, new RectF(r.X, r.Y, r.X + r.Width, r.Y + r.Height), new RectF(u.X, u.Y, u.X + u.Width, u.Y + u.Height));
        context.DrawGeometry(context.TextureOf(image.Texture), color.ToRaylib());
    }

    /// <summary>The sprite's UVs (engine convention, v up), or the whole texture.</summary>
    private static RectF UvOf(Sprite? sprite)
    {
        if (sprite is null)
            return new RectF(0, 0, 1, 1);
        var (min, max) = sprite.Uv;
        return new RectF(min.X, min.Y, max.X, max.Y);
    }

    private static RectF Fit(RectF rect, float aspect)
    {
        if (aspect <= 0 || rect.Width <= 0 || rect.Height <= 0)
            return rect;
        float w = rect.Width, h = rect.Height;
        // Shrinks the side that is too long and keeps the centre: 200 by 100 at aspect 1 becomes
        // 100 by 100, inset 50 left and right.
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        var c = rect.Center;
        return new RectF(c.X - w / 2, c.Y - h / 2, c.X + w / 2, c.Y + h / 2);
    }
}
