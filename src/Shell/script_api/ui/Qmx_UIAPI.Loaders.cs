using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.ScriptApi.UI;

// Textures and sprites by object path, for scripts that set pictures themselves. The kind argument
// the scripts pass is not needed: the loaded object says what it is.
public static partial class Qmx_UIAPI
{
    /// <summary>Pixels per unit of the sprites made here.</summary>
    public const float LoadedSpritePixelsPerUnit = 100;

    /// <summary>The texture at <paramref name="res"/>, or none when the key holds no texture.</summary>
    public static Texture? LoadTexture(string? res, object? objType) => LoadedTexture(res);

    /// <summary>As <see cref="LoadTexture"/>.</summary>
    public static Texture? Qmx_LoadTexture(string? res, object? objType) => LoadedTexture(res);

    /// <summary>A new sprite over the whole texture at <paramref name="res"/>, centred, 100 pixels per unit; none without a texture.</summary>
    public static Sprite? LoadSprite(string? res, object? objType) => SpriteOver(LoadedTexture(res));

    /// <summary>As <see cref="LoadSprite"/>.</summary>
    public static Sprite? Qmx_LoadSprite(string? res, object? objType) => SpriteOver(LoadedTexture(res));

    // A picture in a bundle loads as a sprite unless a texture is asked for.
    private static Texture? LoadedTexture(string? res) =>
        string.IsNullOrEmpty(res) ? null : Qmx_ResTools_888.Qmx_Load_888<Texture>(res);

    private static Sprite? SpriteOver(Texture? texture) =>
        texture is null || texture.IsDestroyed || texture.Width <= 0 || texture.Height <= 0
            ? null
            : new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), LoadedSpritePixelsPerUnit) { Name = texture.Name };
}
