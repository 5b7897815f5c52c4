using System.Numerics;
using Qmx.Engine.Raylib.Drawing;
using Qmx.Engine.Raylib.Gpu;
using Qmx.Engine.Raylib.Native;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMaterial = Qmx.Engine.Assets.Material;

namespace Qmx.Engine.Raylib.Rendering;

/// <summary>
/// Draws the 3D scene through each enabled camera in depth order: clears as the camera asks (colour
/// or depth only), then draws the renderers on its layers (meshes, skinned meshes as they stand,
/// sprites), ordered by render queue and sorting order, with their material's shader, main texture
/// and colour. A camera with a
/// <see cref="CameraTarget"/> draws into that texture instead of the screen.
/// The engine's space is left-handed (+Z forward); the view flips Z into GL's right-handed view.
/// Targets keep GL's row order (bottom first), the same as every engine texture on the GPU.
/// </summary>
internal sealed class CameraRenderer : IDisposable
{
    private readonly Dictionary<Camera, RenderTexture2D> _targets = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<(Func<World, IEnumerable<Component>> Find, Action<Component, SceneDrawContext> Draw)> _sceneDrawers = new();
    private readonly SceneDrawContext _sceneContext = new();
    private Raylib_cs.Material _material;
    private bool _materialReady;

    /// <summary>Components of type <typeparamref name="T"/> are drawn by <paramref name="draw"/> in every camera that sees their layer, after the meshes.</summary>
    public void AddSceneDrawer<T>(Action<T, SceneDrawContext> draw) where T : Component =>
        _sceneDrawers.Add((static w => w.Scene.FindAll<T>(), (c, ctx) => draw((T)c, ctx)));

    public void Render(World world, double time)
    {
        _cameras.Clear();
        foreach (var c in world.Scene.FindAll<Camera>())
            if (c.IsActiveAndEnabled)
                _cameras.Add(c);
        if (_cameras.Count == 0)
            return;
        _cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));

        _renderers.Clear();
        foreach (var r in world.Scene.FindAll<Renderer>())
            if (r.IsActiveAndEnabled && r.Visible)
                _renderers.Add(r);
        _renderers.Sort(static (a, b) =>
        {
            int qa = a.SharedMaterial?.RenderQueue ?? 2000, qb = b.SharedMaterial?.RenderQueue ?? 2000;
            return qa != qb ? qa.CompareTo(qb) : a.SortingOrder.CompareTo(b.SortingOrder);
        });

        if (!_materialReady)
        {
            _material = LoadMaterialDefault();
            _materialReady = true;
        }
        DrawBatch.Flush();
        foreach (var camera in _cameras)
            RenderCamera(world, camera, time);
    }

    private void RenderCamera(World world, Camera camera, double time)
    {
        var target = camera.SceneObject.GetComponent<CameraTarget>() is { Enabled: true, Texture: { } t } ct ? (ct, t) : default;
        bool offscreen = target.t is not null;
        int width = offscreen ? target.t!.Width : GetRenderWidth();
        int height = offscreen ? target.t!.Height : GetRenderHeight();
        RenderTexture2D rt = default;
        if (offscreen)
        {
            rt = TargetFor(camera, width, height);
            BeginTextureMode(rt);
        }

        // The camera's viewport: a fraction of the screen (or of its target), origin at the bottom left.
        var vp = camera.ViewportRect;
        int vx = (int)MathF.Round(Math.Clamp(vp.X, 0, 1) * width), vy = (int)MathF.Round(Math.Clamp(vp.Y, 0, 1) * height);
        int vw = Math.Max(1, (int)MathF.Round(Math.Clamp(vp.Width, 0, 1) * width)), vh = Math.Max(1, (int)MathF.Round(Math.Clamp(vp.Height, 0, 1) * height));
        vw = Math.Min(vw, width - vx);
        vh = Math.Min(vh, height - vy);
        bool partial = vx != 0 || vy != 0 || vw != width || vh != height;
        if (vw <= 0 || vh <= 0)
        {
            if (offscreen) EndTextureMode();
            return;
        }
        if (partial)
        {
            // Clears and drawing stay inside the viewport.
            var scale = offscreen ? System.Numerics.Vector2.One : new System.Numerics.Vector2(GetScreenWidth() / (float)width, GetScreenHeight() / (float)height);
            BeginScissorMode((int)(vx * scale.X), (int)((height - vy - vh) * scale.Y), (int)(vw * scale.X), (int)(vh * scale.Y));
            Rlgl.Viewport(vx, vy, vw, vh);
        }

        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor or CameraClearFlags.Skybox:
                ClearBackground(camera.BackgroundColor.ToRaylib());
                break;
            case CameraClearFlags.Depth:
                Gl.Clear(Gl.DepthBufferBit);
                break;
        }

        float aspect = vw / (float)vh;
        var projection = camera.Orthographic
            ? Raymath.MatrixOrtho(-camera.OrthographicSize * aspect, camera.OrthographicSize * aspect, -camera.OrthographicSize, camera.OrthographicSize, camera.NearClipPlane, camera.FarClipPlane)
            : Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, aspect, camera.NearClipPlane, camera.FarClipPlane);
        var view = Matrix4x4.Transpose(camera.WorldToCameraMatrix * Matrix4x4.CreateScale(1, 1, -1));

        DrawBatch.Flush();
        // Rlgl's matrix stack mixes modelview pushes with its vertex transform; save and restore plainly instead.
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Engine front faces wind clockwise on screen; GL's front is counter-clockwise, so cull GL's front.
        Rlgl.SetCullFace(0);

        foreach (var renderer in _renderers)
        {
            if ((camera.CullingMask & (1 << (renderer.SceneObject.Layer & 31))) == 0)
                continue;
            DrawRenderer(renderer, time);
        }
        if (_sceneDrawers.Count > 0)
        {
            Rlgl.DisableBackfaceCulling(); // drawers' triangles show both sides
            _sceneContext.Camera = camera;
            _sceneContext.Time = time;
            foreach (var (find, draw) in _sceneDrawers)
                foreach (var component in find(world))
                {
                    if (!component.IsActiveAndEnabled || (camera.CullingMask & (1 << (component.SceneObject.Layer & 31))) == 0)
                        continue;
                    try { draw(component, _sceneContext); }
                    catch (Exception e) { Log.Exception(e); }
                }
            DrawBatch.Flush();
            Rlgl.EnableBackfaceCulling();
        }

        DrawBatch.Flush();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        if (partial)
        {
            Rlgl.Viewport(0, 0, width, height);
            EndScissorMode();
        }

        if (offscreen)
        {
            EndTextureMode();
            GpuTexture.Attach(target.t!, rt.Texture);
            if (target.ct.ReadBack)
                ReadBack(rt, target.t!);
        }
    }

    private void DrawRenderer(Renderer renderer, double time)
    {
        switch (renderer)
        {
            case MeshRenderer:
                DrawMeshOf(renderer, renderer.SceneObject.GetComponent<MeshFilter>()?.Mesh, time);
                break;
            case SkinnedMeshRenderer skinned:
                DrawMeshOf(renderer, skinned.SharedMesh, time);
                break;
            case SpriteRenderer sprite:
                DrawSprite(sprite, time);
                break;
        }
    }

    /// <summary>A sprite as a quad in its object's plane, sized by its pixels per unit, around its pivot; both sides show.</summary>
    private static void DrawSprite(SpriteRenderer renderer, double time)
    {
        if (renderer.Sprite is not { } sprite || SceneObject.IsAlive(sprite) == false)
            return;
        var material = renderer.SharedMaterial;
        var shader = MaterialBinder.ShaderOf(material);
        var size = sprite.Rect.Size / sprite.PixelsPerUnit;
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        var (uvMin, uvMax) = sprite.Uv;
        if (renderer.FlipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (renderer.FlipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        var m = renderer.Transform.LocalToWorldMatrix;
        Vector3 P(float x, float y) => Vector3.Transform(new Vector3(x, y, 0), m);
        var color = renderer.Color * (material?.Color ?? Color.White);
        var (r, g, b, a) = color.ToBytes();
        if (shader is not null)
        {
            DrawBatch.Flush();
            BeginShaderMode(shader.Shader);
            MaterialBinder.SetUniforms(shader, material!, time);
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(GpuTexture.Of(sprite.Texture).Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Normal3f(0, 0, -1);
        var p = P(x0, y0); Rlgl.TexCoord2f(uvMin.X, uvMin.Y); Rlgl.Vertex3f(p.X, p.Y, p.Z);
        p = P(x0 + size.X, y0); Rlgl.TexCoord2f(uvMax.X, uvMin.Y); Rlgl.Vertex3f(p.X, p.Y, p.Z);
        p = P(x0 + size.X, y0 + size.Y); Rlgl.TexCoord2f(uvMax.X, uvMax.Y); Rlgl.Vertex3f(p.X, p.Y, p.Z);
        p = P(x0, y0 + size.Y); Rlgl.TexCoord2f(uvMin.X, uvMax.Y); Rlgl.Vertex3f(p.X, p.Y, p.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawBatch.Flush();
        Rlgl.EnableBackfaceCulling();
        if (shader is not null)
            EndShaderMode();
    }

    private unsafe void DrawMeshOf(Renderer renderer, Assets.Mesh? mesh, double time)
    {
        if (mesh is null || mesh.IsDestroyed)
            return;
        var gpuMesh = GpuMesh.Of(mesh);
        if (gpuMesh.IsEmpty)
            return;
        var material = renderer.SharedMaterial; // drawing reads the shared one: reading Material would make a copy
        var shader = MaterialBinder.ShaderOf(material);
        var defaultShader = new Raylib_cs.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        _material.Shader = shader?.Shader ?? defaultShader;
        unsafe
        {
            var albedo = &_material.Maps[(int)MaterialMapIndex.Albedo];
            albedo->Texture = material?.MainTexture is { } tex ? GpuTexture.Of(tex).Texture : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
            albedo->Color = (material?.Color ?? Color.White).ToRaylib();
        }
        if (shader is not null && material is not null)
            MaterialBinder.SetUniforms(shader, material, time);
        if (shader?.Blend is { } blend)
            BeginBlendMode(blend);
        DrawMesh(gpuMesh.Mesh, _material, Matrix4x4.Transpose(renderer.Transform.LocalToWorldMatrix));
        if (shader?.Blend is not null)
            EndBlendMode();
    }

    private RenderTexture2D TargetFor(Camera camera, int width, int height)
    {
        if (_targets.TryGetValue(camera, out var rt) && rt.Texture.Width == width && rt.Texture.Height == height)
            return rt;
        if (rt.Id != 0)
            UnloadRenderTexture(rt);
        rt = LoadRenderTexture(width, height);
        SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _targets[camera] = rt;
        return rt;
    }

    private static unsafe void ReadBack(RenderTexture2D rt, Assets.Texture texture)
    {
        var image = LoadImageFromTexture(rt.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // GPU textures keep the bottom row first; the engine's CPU pixels keep the top row first.
            int stride = texture.Width * 4;
            var source = new ReadOnlySpan<byte>(image.Data, stride * texture.Height);
            var pixels = texture.Pixels;
            for (int row = 0; row < texture.Height; row++)
                source.Slice((texture.Height - 1 - row) * stride, stride).CopyTo(pixels.Slice(row * stride, stride));
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!IsWindowReady())
            return;
        foreach (var rt in _targets.Values)
            UnloadRenderTexture(rt);
        _targets.Clear();
        if (_materialReady)
        {
            // The default material's shader and texture belong to Raylib; free only the map array.
            unsafe { MemFree(_material.Maps); }
            _materialReady = false;
        }
    }
}
