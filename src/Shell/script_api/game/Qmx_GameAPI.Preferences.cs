using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Imaging;

namespace Qmx.Shell.ScriptApi.Game;

public static partial class Qmx_GameAPI
{
    /// <summary>The JPEG quality pictures are stored at (the engine's default).</summary>
    private const int StoredImageQuality = 75;

    /// <summary>The size a stored picture's texture starts at, before the picture gives it its own.</summary>
    private const int StoredImagePlaceholderSize = 190;

    public static int Qmx_LoadInt(string key, int d)
    {
        var prefs = CurrentWorld.Prefs;
        return prefs.HasKey(key) ? prefs.GetInt(key, d) : d;
    }

    public static string Qmx_LoadString(string key, string d)
    {
        var prefs = CurrentWorld.Prefs;
        return prefs.HasKey(key) ? prefs.GetString(key, d) : d;
    }

    /// <summary>
    /// Stores the integer; the store is written a moment later, once for a run of changes (a
    /// dragged slider saves on every move), and at pause and quit.
    /// </summary>
    public static void Qmx_SaveInt(string key, int v)
    {
        var prefs = CurrentWorld.Prefs;
        prefs.SetInt(key, v);
        prefs.SaveSoon();
    }

    /// <summary>Stores the text; written like <see cref="Qmx_SaveInt"/>.</summary>
    public static void Qmx_SaveString(string key, string v)
    {
        var prefs = CurrentWorld.Prefs;
        prefs.SetString(key, v ?? "");
        prefs.SaveSoon();
    }

    /// <summary>Stores the texture as the Base64 text of its JPEG encoding and writes the store at once.</summary>
    public static void Qmx_SaveImg(string key, Texture tex2D)
    {
        ArgumentNullException.ThrowIfNull(tex2D);
        var pixels = new PixelImage(tex2D.Width, tex2D.Height, tex2D.GetRawData());
        var jpeg = ImageCodec.EncodeJpeg(pixels, StoredImageQuality);
        Qmx_SaveString(key, Convert.ToBase64String(jpeg));
    }

    /// <summary>
    /// The picture stored under <paramref name="key"/> as a sprite over its whole texture, or null
    /// when the key is absent. A stored text that is not Base64 is an error for the calling script;
    /// Base64 that is not a picture is logged and gives null.
    /// </summary>
    public static Sprite? Qmx_GetImg(string key)
    {
        var prefs = CurrentWorld.Prefs;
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
