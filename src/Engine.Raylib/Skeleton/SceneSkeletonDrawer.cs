using System.Numerics;
using Qmx.Engine.Raylib.Rendering;
using Qmx.Engine.Skeleton;

namespace Qmx.Engine.Raylib.Skeleton;

/// <summary>
/// Draws skeletons of the 3D scene: every attachment of the current pose as two triangles in world space,
/// its sprite's region stretched over it, tinted by the slot and the widget; both sides show.
/// </summary>
public static class SceneSkeletonDrawer
{
    public static void Draw(SceneSkeleton skeleton, SceneDrawContext context)
    {
        var tint = skeleton.Color;
        foreach (var quad in skeleton.Quads)
        {
            var sprite = quad.Attachment.Sprite;
            var (min, max) = sprite?.Uv ?? (Vector2.Zero, Vector2.One);
            uint texture = context.TextureOf(sprite?.Texture);
            var color = tint * quad.Color;
            Vector3 bl = skeleton.ToWorld(quad.BottomLeft), br = skeleton.ToWorld(quad.BottomRight);
            Vector3 tr = skeleton.ToWorld(quad.TopRight), tl = skeleton.ToWorld(quad.TopLeft);
            // Clockwise seen from the front, like meshes.
            context.Triangle(texture, bl, min, tl, new Vector2(min.X, max.Y), tr, max, color);
            context.Triangle(texture, bl, min, tr, max, br, new Vector2(max.X, min.Y), color);
        }
    }
}
