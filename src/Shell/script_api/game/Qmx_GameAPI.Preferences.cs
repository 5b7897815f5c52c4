using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Shell.Game;

namespace Qmx.Shell.ScriptApi.Game;

// The running world's preferences (see StoredPreferences and StoredPictures).
public static partial class Qmx_GameAPI
{
    public static int Qmx_LoadInt(string key, int d) => StoredPreferences.LoadInt(RunningWorld.Prefs, key, d);

    public static string Qmx_LoadString(string key, string d) => StoredPreferences.LoadString(RunningWorld.Prefs, key, d);

    /// <summary>
    /// Stores the integer; the store is written a moment later, once for a run of changes (a
    /// dragged slider saves on every move), and at pause and quit.
    /// </summary>
    public static void Qmx_SaveInt(string key, int v) => StoredPreferences.SaveInt(RunningWorld.Prefs, key, v);

    /// <summary>Stores the text; written like <see cref="Qmx_SaveInt"/>.</summary>
    public static void Qmx_SaveString(string key, string v) => StoredPreferences.SaveString(RunningWorld.Prefs, key, v);

    /// <summary>Stores the texture as the Base64 text of its JPEG encoding and writes the store at once.</summary>
    public static void Qmx_SaveImg(string key, Texture tex2D) => StoredPictures.Save(RunningWorld.Prefs, key, tex2D);

    /// <summary>
    /// The picture stored under <paramref name="key"/> as a sprite over its whole texture, or null
    /// when the key is absent. A stored text that is not Base64 is an error for the calling script;
    /// Base64 that is not a picture is logged and gives null.
    /// </summary>
    public static Sprite? Qmx_GetImg(string key) => StoredPictures.Load(RunningWorld.Prefs, key);
}
