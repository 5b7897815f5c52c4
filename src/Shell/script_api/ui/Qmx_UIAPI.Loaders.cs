using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.ScriptApi.UI;

// Pictures by key through the front door; the kind argument is not consulted.
public static partial class Qmx_UIAPI
{
    public static Texture? LoadTexture(string? res, object? objType) => TextureByKey(res);

    public static Texture? Qmx_LoadTexture(string? res, object? objType) => TextureByKey(res);

    public static Sprite? LoadSprite(string? res, object? objType) => SpriteByKey(res);

    public static Sprite? Qmx_LoadSprite(string? res, object? objType) => SpriteByKey(res);

    private static Texture? TextureByKey(string? res) =>
        string.IsNullOrEmpty(res) ? null : Qmx_ResTools_888.Qmx_Load_888(res) as Texture;

    // A new sprite over the whole texture, pivot in the middle, 100 pixels per unit. A key that names a
    // sprite gives a sprite over that sprite's whole texture.
    private static Sprite? SpriteByKey(string? res)
    {
        if (string.IsNullOrEmpty(res))
            return null;
        var texture = Qmx_ResTools_888.Qmx_Load_888(res) switch
        {
            Texture t => t,
            Sprite s => s.Texture,
            _ => null,
        };
        return texture is null ? null
            : new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f), 100f) { Name = texture.Name };
    }
}
