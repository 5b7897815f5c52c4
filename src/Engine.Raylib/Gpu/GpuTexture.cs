using Qmx.Engine.Assets;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Qmx.Engine.Assets.Texture;

namespace Qmx.Engine.Raylib.Gpu;

/// <summary>
/// The GPU copy of an engine texture, kept in its backend slot. Uploaded on first use and again
/// whenever the texture's version moves (pixels applied, resized). Rows go up bottom first, as GL
/// expects, so the engine's texture coordinates (v up from the bottom) sample it directly, in the UI,
/// on meshes and in custom shaders alike; render targets have the same layout.
/// </summary>
public sealed class GpuTexture : IDisposable
{
    private GpuTexture(Texture2D texture, int version)
    {
        Texture = texture;
        Version = version;
    }

    public Texture2D Texture { get; private set; }
    public int Version { get; private set; }
    public uint Id => Texture.Id;

    /// <summary>The GPU texture for <paramref name="texture"/>, uploading it if it is new or changed.</summary>
    public static GpuTexture Of(EngineTexture texture)
    {
        if (texture.BackendData is GpuTexture gpu)
        {
            if (!gpu.IsOwned)
                gpu.Version = texture.Version; // a render target: what the camera drew wins over CPU pixels
            else if (gpu.Version != texture.Version)
                gpu.Reupload(texture);
            return gpu;
        }
        gpu = new GpuTexture(Upload(texture), texture.Version);
        texture.BackendData = gpu;
        return gpu;
    }

    /// <summary>
    /// Points an engine texture at a GPU texture the backend owns (a camera's render target), so
    /// drawing the engine texture shows what was rendered. Its CPU pixels are not uploaded over it.
    /// </summary>
    public static void Attach(EngineTexture texture, Texture2D owned)
    {
        if (texture.BackendData is GpuTexture { IsOwned: false } gpu)
        {
            gpu.Texture = owned;
            gpu.Version = texture.Version;
            return;
        }
        if (texture.BackendData is GpuTexture own)
            own.Dispose();
        texture.BackendData = new GpuTexture(owned, texture.Version) { IsOwned = false };
    }

    /// <summary>False for render targets attached with <see cref="Attach"/> (their owner frees them).</summary>
    public bool IsOwned { get; private init; } = true;

    private void Reupload(EngineTexture texture)
    {
        DrawBatch.Flush();
        if (Texture.Width == texture.Width && Texture.Height == texture.Height && !texture.MipMaps)
        {
            unsafe
            {
                var flipped = BottomFirst(texture);
                fixed (byte* p = flipped)
                    UpdateTexture(Texture, p);
            }
        }
        else
        {
            UnloadTexture(Texture);
            Texture = Upload(texture);
        }
        Version = texture.Version;
    }

    private static unsafe Texture2D Upload(EngineTexture texture)
    {
        Texture2D result;
        var flipped = BottomFirst(texture);
        fixed (byte* p = flipped)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            result = LoadTextureFromImage(image);
        }
        if (texture.MipMaps)
            GenTextureMipmaps(ref result);
        SetTextureFilter(result, texture.Filter switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => texture.MipMaps ? TextureFilter.Trilinear : TextureFilter.Bilinear,
            _ => TextureFilter.Bilinear,
        });
        SetTextureWrap(result, texture.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return result;
    }

    private static byte[] BottomFirst(EngineTexture texture)
    {
        var pixels = texture.GetRawData();
        int stride = texture.Width * 4;
        var flipped = new byte[pixels.Length];
        for (int row = 0; row < texture.Height; row++)
            Buffer.BlockCopy(pixels, row * stride, flipped, (texture.Height - 1 - row) * stride, stride);
        return flipped;
    }

    public void Dispose()
    {
        if (Texture.Id != 0 && IsOwned && IsWindowReady())
            UnloadTexture(Texture);
        Texture = default;
    }
}
