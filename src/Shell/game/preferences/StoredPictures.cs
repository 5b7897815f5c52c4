using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Imaging;
using Qmx.Engine.Prefs;

namespace Qmx.Shell.Game;

/// <summary>Pictures kept in the preferences as the Base64 text of their JPEG encoding.</summary>
public static class StoredPictures
{
    /// <summary>The JPEG quality pictures are stored at (the engine's default).</summary>
    private const int StoredImageQuality = 75;

    /// <summary>The size a stored picture's texture starts at, before the picture gives it its own.</summary>
    private const int StoredImagePlaceholderSize = 190;

    /// <summary>Stores the texture under <paramref name="key"/>.</summary>
    public static void Save(Preferences prefs, string key, Texture tex2D)
    {
        ArgumentNullException.ThrowIfNull(tex2D);
        var pixels = new PixelImage(tex2D.Width, tex2D.Height, tex2D.GetRawData());
        var jpeg = ImageCodec.EncodeJpeg(pixels, StoredImageQuality);
        StoredPreferences.SaveString(prefs, key, Convert.ToBase64String(jpeg));
    }

    /// <summary>
    /// The picture stored under <paramref name="key"/> as a sprite over its whole texture, or null
    /// when the key is absent. A stored text that is not Base64 is an error for the calling script;
    /// Base64 that is not a picture is logged and gives null.
    /// </summary>
    public static Sprite? Load(Preferences prefs, string key)
    {
        if (!prefs.HasKey(key))
            return null;
        var bytes = Convert.FromBase64String(prefs.GetString(key));

        var texture = new Texture(StoredImagePlaceholderSize, StoredImagePlaceholderSize, TextureFormat.RGBA32, mipMaps: false) { Name = key };
        try
        {
            var picture = ImageCodec.Decode(bytes, key);
            texture.Resize(picture.Width, picture.Height);
            picture.Rgba.CopyTo(texture.Pixels);
            texture.Apply();
        }
        catch (ImageDecodeException error)
        {
            Log.Warning($"Qmx_GetImg: the picture stored under \"{key}\" cannot be read: {error.Message}");
            return null;
        }
        return new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
    }
}
