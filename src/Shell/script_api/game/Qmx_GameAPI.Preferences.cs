using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Shell.Game;

namespace Qmx.Shell.ScriptApi.Game;

// The running world's preferences (see StoredPreferences and StoredPictures).
public static partial class Qmx_GameAPI
{
    public static int Qmx_LoadInt(string key, int d) => StoredPreferences.LoadInt(RunningWorld.Prefs, key, d);

    public static string Qmx_LoadString(string key, string d) => StoredPreferences.LoadString(RunningWorld.Prefs, key, d);

    public static void Qmx_SaveInt(string key, int v) => StoredPreferences.SaveInt(RunningWorld.Prefs, key, v);

    public static void Qmx_SaveString(string key, string v) => StoredPreferences.SaveString(RunningWorld.Prefs, key, v);

    public static void Qmx_SaveImg(string key, Texture tex2D) => StoredPictures.Save(RunningWorld.Prefs, key, tex2D);

    public static Sprite? Qmx_GetImg(string key) => StoredPictures.Load(RunningWorld.Prefs, key);
}
