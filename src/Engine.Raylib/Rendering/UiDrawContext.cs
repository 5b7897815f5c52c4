using System.Numerics;
using Qmx.Engine.Raylib.Drawing;
using Qmx.Engine.Raylib.Gpu;
using Qmx.Engine.UI;
using Raylib_cs;
using EngineTexture = Qmx.Engine.Assets.Texture;

namespace Qmx.Engine.Raylib.Rendering;

/// <summary>
/// What a graphic's drawer gets: a scratch geometry, textures on the GPU, and the mapping from the
/// graphic's local space (its rect transform's, x right, y up) to the screen. Drawers registered
/// with <see cref="SceneRenderer.RegisterDrawer{T}"/> draw through this.
/// </summary>
public sealed class UiDrawContext
{
    private Matrix4x4 _localToWorld;
    private Vector2 _worldToScreenScale;
    private float _screenHeight;
    private Matrix4x4 _cameraToScreen;
    private bool _throughCamera;

    internal UiDrawContext() { }

    /// <summary>True while the graphic's shape is being written into a mask (draw the shape, colour does not matter but alpha does).</summary>
    public bool ForMask { get; internal set; }

    /// <summary>Scratch triangles, cleared for each graphic.</summary>
    public UiGeometry Geometry { get; } = new();

    /// <summary>The 1x1 white texture (plain colour fills).</summary>
    public static uint WhiteTexture => Rlgl.GetTextureIdDefault();

    public uint TextureOf(EngineTexture? texture) => texture is null ? WhiteTexture : GpuTexture.Of(texture).Id;

    internal void Begin(Transform space, Vector2 worldToScreenScale, float screenHeight)
    {
        _localToWorld = space.LocalToWorldMatrix;
        _worldToScreenScale = worldToScreenScale;
        _screenHeight = screenHeight;
        Geometry.Clear();
    }

    /// <summary>
    /// Sees the canvas through a camera from now on (world points projected by <paramref name="worldToScreen"/>,
    /// see <see cref="CameraProjection"/>), or, with null, as an overlay whose world points are pixels.
    /// </summary>
    internal void ThroughCamera(Matrix4x4? worldToScreen)
    {
        _throughCamera = worldToScreen is not null;
        _cameraToScreen = worldToScreen ?? default;
    }

    /// <summary>Whether the canvas being drawn is seen through a camera.</summary>
    public bool IsThroughCamera => _throughCamera;

    /// <summary>A world point of the canvas on Raylib's screen (origin top left, y down).</summary>
    public Vector2 WorldToScreen(Vector3 w)
    {
        if (!_throughCamera)
            return new Vector2(w.X * _worldToScreenScale.X, (_screenHeight - w.Y) * _worldToScreenScale.Y);
        var p = CameraProjection.Apply(_cameraToScreen, w);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Through a camera: the depth (−1 far, 0 near) of a point of the graphic's local space.</summary>
    public float DepthAt(Vector2 local) =>
        _throughCamera ? CameraProjection.Apply(_cameraToScreen, Vector3.Transform(new Vector3(local, 0), _localToWorld)).Z : 0;

    /// <summary>A point of the graphic's local space on Raylib's screen (origin top left, y down).</summary>
    public Vector2 ToScreen(Vector2 local) => WorldToScreen(Vector3.Transform(new Vector3(local, 0), _localToWorld));

    /// <summary>
    /// The mapping of <paramref name="space"/>'s local points onto Raylib's screen (row vectors), depth
    /// included: canvas z from -<paramref name="depthRange"/> (nearest) to +<paramref name="depthRange"/>
    /// fills the 2D view's depth span.
    /// </summary>
    public Matrix4x4 LocalToScreen(Transform space, float depthRange)
    {
        if (_throughCamera)
            return space.LocalToWorldMatrix * _cameraToScreen; // depth from the camera
        float k = depthRange > 0 ? -0.5f / depthRange : 0;
        var toScreen = new Matrix4x4(
            _worldToScreenScale.X, 0, 0, 0,
            0, -_worldToScreenScale.Y, 0, 0,
            0, 0, k, 0,
            0, _screenHeight * _worldToScreenScale.Y, -0.5f, 1);
        return space.LocalToWorldMatrix * toScreen;
    }

    /// <summary>Drawable pixels per local unit along x (how big text and details appear).</summary>
    public float PixelsPerUnit
    {
        get
        {
            if (_throughCamera)
                return (ToScreen(Vector2.UnitX) - ToScreen(Vector2.Zero)).Length() / Math.Max(1e-6f, _worldToScreenScale.X);
            var x = Vector3.TransformNormal(Vector3.UnitX, _localToWorld);
            return new Vector2(x.X, x.Y).Length();
        }
    }

    /// <summary>Draws <see cref="Geometry"/> with an engine texture (or the white one) and a colour. UVs are engine UVs (v up from the bottom).</summary>
    public void DrawGeometry(uint texture, Raylib_cs.Color color)
    {
        var positions = Geometry.Positions;
        var uvs = Geometry.Uvs;
        if (positions.Length < 3 || color.A == 0)
            return;
        // One begin, colour and normal for the whole graphic: per quad only its corners cross to native code.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        int i = 0, quads = 0;
        while (i + 2 < positions.Length)
        {
            // Two triangles (a, b, c), (a, c, d) make one quad for Raylib's batch; lone triangles repeat a corner.
            bool quad = i + 5 < positions.Length && positions[i + 3] == positions[i] && positions[i + 4] == positions[i + 2]
                        && uvs[i + 3] == uvs[i] && uvs[i + 4] == uvs[i + 2];
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(positions[i], uvs[i]);
            Vertex(positions[i + 1], uvs[i + 1]);
            Vertex(positions[i + 2], uvs[i + 2]);
            Vertex(quad ? positions[i + 5] : positions[i + 2], quad ? uvs[i + 5] : uvs[i + 2]);
            i += quad ? 6 : 3;
            quads++;
        }
        Rlgl.End();
        DrawBatch.Wrote(quads);
    }

    /// <summary>Draws the triangles a mesh graphic built, batch by batch, with their own vertex colours.</summary>
    public void DrawMesh(UIMesh mesh)
    {
        var vertices = mesh.Vertices;
        foreach (var batch in mesh.Batches)
        {
            Rlgl.SetTexture(TextureOf(batch.Texture));
            int end = batch.Start + batch.Count - batch.Count % 3;
            for (int i = batch.Start; i < end; i += 3)
            {
                // Raylib's batch draws quads; a triangle is a quad with its last corner repeated.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Normal3f(0, 0, 1);
                for (int k = 0; k < 4; k++)
                {
                    ref readonly var v = ref vertices[i + Math.Min(k, 2)];
                    var (r, g, b, a) = v.Color.ToBytes();
                    Rlgl.Color4ub(r, g, b, a);
                    Vertex(v.Position, v.Uv);
                }
                Rlgl.End();
            }
            DrawBatch.Wrote(batch.Count / 3);
        }
    }

    private void Vertex(Vector2 local, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y); // engine textures sit bottom row first on the GPU
        if (_throughCamera)
        {
            // Each corner at its own depth, so the scene's meshes in front of the canvas hide it.
            var p = CameraProjection.Apply(_cameraToScreen, Vector3.Transform(new Vector3(local, 0), _localToWorld));
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
            return;
        }
        var s = ToScreen(local);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    /// <summary>The mapping from a box (origin at the local rectangle's top left, y down) to the screen.</summary>
    public Matrix3x2 BoxToScreen(float left, float top)
    {
        var o = ToScreen(new Vector2(left, top));
        var x = ToScreen(new Vector2(left + 1, top)) - o;
        var y = ToScreen(new Vector2(left, top - 1)) - o;
        return new Matrix3x2(x.X, x.Y, y.X, y.Y, o.X, o.Y);
    }

    public static Raylib_cs.Color ToColor(Color c) => c.ToRaylib();
}
