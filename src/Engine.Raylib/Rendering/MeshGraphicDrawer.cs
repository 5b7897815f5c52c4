using System.Numerics;
using Qmx.Engine.Raylib.Drawing;
using Qmx.Engine.Raylib.Gpu;
using Qmx.Engine.Raylib.Native;
using Qmx.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Qmx.Engine.Raylib.Rendering;

/// <summary>
/// Draws mesh graphics in the canvas: the mesh's own GPU buffers with the graphic's material, through the
/// node's transform onto the screen. The mesh is drawn with a depth test of its own (cleared first), so a
/// shader that lifts vertices towards the viewer gets the nearer parts in front whatever the triangle order.
/// Extra textures of the material ("_SecTex" and the like) are bound as the mesh's further texture maps.
/// </summary>
internal sealed class MeshGraphicDrawer : IDisposable
{
    private Raylib_cs.Material _material;
    private bool _ready;

    public unsafe void Draw(MeshGraphic graphic, UiDrawContext context)
    {
        if (graphic.Mesh is not { IsDestroyed: false } mesh)
            return;
        var color = graphic.DrawColor;
        if (color.A <= 0 && !context.ForMask)
            return;
        var gpuMesh = GpuMesh.Of(mesh);
        if (gpuMesh.IsEmpty)
            return;
        if (!_ready)
        {
            _material = LoadMaterialDefault();
            _ready = true;
        }
        var material = graphic.Material;
        var shader = context.ForMask ? null : MaterialBinder.ShaderOf(material);
        var defaultShader = new Raylib_cs.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        _material.Shader = shader?.Shader ?? defaultShader;
        int maps = 1;
        unsafe
        {
            var albedo = &_material.Maps[(int)MaterialMapIndex.Albedo];
            albedo->Texture = material?.MainTexture is { } main ? GpuTexture.Of(main).Texture : WhiteTexture();
            albedo->Color = context.ForMask ? Raylib_cs.Color.White : color.ToRaylib();
            if (shader is not null && material is not null)
            {
                foreach (var (name, texture) in material.Textures)
                {
                    if (name == Assets.Material.MainTextureProperty || texture is null || maps >= MaxExtraMaps + 1)
                        continue;
                    int loc = shader.Location(name);
                    if (loc < 0)
                        continue;
                    // The mesh draw binds map i to texture unit i and tells the shader through its map locations.
                    shader.Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + maps] = loc;
                    _material.Maps[maps].Texture = GpuTexture.Of(texture).Texture;
                    maps++;
                }
            }
        }

        DrawBatch.Flush();
        if (context.IsThroughCamera)
        {
            // Through a camera the scene's depth stays: the mesh is tested against it and writes its own.
            Rlgl.EnableDepthMask();
            DrawMesh(gpuMesh.Mesh, _material, Matrix4x4.Transpose(context.LocalToScreen(graphic.Transform, graphic.DepthRange)));
            DrawBatch.Flush();
            Rlgl.DisableDepthMask();
        }
        else
        {
            Gl.Clear(Gl.DepthBufferBit);
            Rlgl.EnableDepthTest();
            DrawMesh(gpuMesh.Mesh, _material, Matrix4x4.Transpose(context.LocalToScreen(graphic.Transform, graphic.DepthRange)));
            Rlgl.DisableDepthTest();
        }
        unsafe
        {
            for (int i = 1; i < maps; i++)
                _material.Maps[i].Texture = default;
        }
    }

    /// <summary>Further textures a material can give a mesh graphic besides its main one.</summary>
    public const int MaxExtraMaps = 4;

    private static Texture2D WhiteTexture() => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public void Dispose()
    {
        if (!_ready || !IsWindowReady())
            return;
        unsafe { MemFree(_material.Maps); }
        _ready = false;
    }
}
