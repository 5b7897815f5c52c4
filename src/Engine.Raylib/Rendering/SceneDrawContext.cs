using System.Numerics;
using Qmx.Engine.Raylib.Gpu;
using Raylib_cs;
using EngineTexture = Qmx.Engine.Assets.Texture;

namespace Qmx.Engine.Raylib.Rendering;

/// <summary>
/// What a drawer of 3D components (see <see cref="SceneRenderer.RegisterSceneDrawer{T}"/>) gets while a
/// camera draws: the camera, textures on the GPU, and triangles in world space (the camera's view and
/// projection are set, depth test on).
/// </summary>
public sealed class SceneDrawContext
{
    internal SceneDrawContext() { }

    public Camera Camera { get; internal set; } = null!;

    public double Time { get; internal set; }

    public uint TextureOf(EngineTexture? texture) => texture is null ? Rlgl.GetTextureIdDefault() : GpuTexture.Of(texture).Id;

    /// <summary>
    /// One textured, coloured triangle in world space; UVs are engine UVs (v up). Triangles wind
    /// clockwise seen from the front, like meshes; both sides are drawn.
    /// </summary>
    public void Triangle(uint texture, Vector3 a, Vector2 ua, Vector3 b, Vector2 ub, Vector3 c, Vector2 uc, Color color)
    {
        var (r, g, bl, al) = color.ToBytes();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, bl, al);
        Rlgl.Normal3f(0, 0, -1);
        Rlgl.TexCoord2f(ua.X, ua.Y); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(ub.X, ub.Y); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(uc.X, uc.Y); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(uc.X, uc.Y); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
