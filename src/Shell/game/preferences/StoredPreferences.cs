using Qmx.Engine.Prefs;

namespace Qmx.Shell.Game;

/// <summary>
/// The numbers and texts the hall keeps in a world's preferences. A stored value is read back as
/// stored; an absent key gives the caller's default. Writes go to the store a moment later, once
/// for a run of changes (a dragged slider saves on every move), and at pause and quit.
/// </summary>
public static class StoredPreferences
{
    public static int LoadInt(Preferences prefs, string key, int d) => prefs.HasKey(key) ? prefs.GetInt(key, d) : d;

    public static string LoadString(Preferences prefs, string key, string d) => prefs.HasKey(key) ? prefs.GetString(key, d) : d;

    public static void SaveInt(Preferences prefs, string key, int v)
    {
        prefs.SetInt(key, v);
        prefs.SaveSoon();
    }

    public static void SaveString(Preferences prefs, string key, string? v)
    {
        prefs.SetString(key, v ?? "");
        prefs.SaveSoon();
    }
}
