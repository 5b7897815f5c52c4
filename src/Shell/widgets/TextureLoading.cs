using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.Widgets;

/// <summary>Textures and sprites by object path, for scripts that set pictures themselves.</summary>
public static class TextureLoading
{
    /// <summary>Pixels per unit of the sprites made here.</summary>
    public const float SpritePixelsPerUnit = 100;

    /// <summary>The texture at <paramref name="res"/>, or none when the key holds no texture.</summary>
    /// <remarks>A picture in a bundle loads as a sprite unless a texture is asked for, so the texture is asked for by type.</remarks>
    public static Texture? LoadTexture(string? res) =>
        string.IsNullOrEmpty(res) ? null : Qmx_ResTools_888.Qmx_Load_888<Texture>(res);

    /// <summary>A new sprite over the whole texture at <paramref name="res"/>, centred, 100 pixels per unit; none without a texture.</summary>
    public static Sprite? LoadSprite(string? res) => SpriteOver(LoadTexture(res));

    private static Sprite? SpriteOver(Texture? texture) =>
        texture is null || texture.IsDestroyed || texture.Width <= 0 || texture.Height <= 0
            ? null
            : new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), SpritePixelsPerUnit) { Name = texture.Name };
}
