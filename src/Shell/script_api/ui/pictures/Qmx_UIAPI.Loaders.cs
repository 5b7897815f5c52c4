using Qmx.Engine.Assets;
using Qmx.Shell.Widgets;

namespace Qmx.Shell.ScriptApi.UI;

// Textures and sprites by object path. The kind argument the scripts pass is not needed: the loaded object says what it is.
public static partial class Qmx_UIAPI
{
    /// <summary>Pixels per unit of the sprites made here.</summary>
    public const float LoadedSpritePixelsPerUnit = TextureLoading.SpritePixelsPerUnit;

    /// <summary>The texture at <paramref name="res"/>, or none when the key holds no texture.</summary>
    public static Texture? LoadTexture(string? res, object? objType) => TextureLoading.LoadTexture(res);

    /// <summary>As <see cref="LoadTexture"/>.</summary>
    public static Texture? Qmx_LoadTexture(string? res, object? objType) => TextureLoading.LoadTexture(res);

    /// <summary>A new sprite over the whole texture at <paramref name="res"/>, centred, 100 pixels per unit; none without a texture.</summary>
    public static Sprite? LoadSprite(string? res, object? objType) => TextureLoading.LoadSprite(res);

    /// <summary>As <see cref="LoadSprite"/>.</summary>
    public static Sprite? Qmx_LoadSprite(string? res, object? objType) => TextureLoading.LoadSprite(res);
}
