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

    // A picture's key names its texture and the sprite made over it; a texture is what is asked for here.
    private static Texture? TextureByKey(string? res)
    {
        if (string.IsNullOrEmpty(res))
            return null;
        return Qmx_ResTools_888.Qmx_Load_888(res) switch
        {
            Texture t => t,
            Sprite => Qmx_AssetBundlesManage._instance?.Qmx_LoadObjectFromBundle(res, typeof(Texture)) as Texture,
            _ => null,
        };
    }

    // A new sprite over the whole texture, pivot in the middle, 100 pixels per unit.
    private static Sprite? SpriteByKey(string? res)
    {
        if (string.IsNullOrEmpty(res))
            return null;
        var texture = TextureByKey(res);
        return texture is null ? null
            : new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f), 100f) { Name = texture.Name };
    }
}
