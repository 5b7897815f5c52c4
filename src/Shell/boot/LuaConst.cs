using System.Globalization;
using Qmx.Engine;
using Qmx.Scripting;

namespace Qmx.Shell.Boot;

/// <summary>
/// Where scripts live outside the bundles: the hall's scripts (<see cref="luaDir"/>), the games'
/// (<see cref="luaGamesDir"/>), the resources beside them (<see cref="luaResourceDir"/>), the script
/// host's own library and the per-platform folder under the persistent data directory
/// (<see cref="luaResDir"/>). Computed once, on first use, from the application's folder and the
/// persistent data directory of the running world. Released clients read their scripts from bundles
/// only; the development mode (the client's "--dev-content") points these folders at a content
/// folder and the script host searches them before the bundles.
/// </summary>
[ScriptFacing]
public static class LuaConst
{
    /// <summary>The platform's folder name (the desktop presents itself as the Android build).</summary>
    public const string osDir = "Android";

    /// <summary>The script host's library folder under the application's folder.</summary>
    [ScriptHidden] public const string HostLibraryFolder = "ScriptHost/Lua";

    /// <summary>In development mode: the content folder's bundles the folders name.</summary>
    [ScriptHidden] public const string DevelopmentScripts = "lua", DevelopmentLibrary = "luabase", DevelopmentGames = "games";

    private static Folders? s_folders;

    public static string luaDir => Current.Lua;
    public static string luaResourceDir => Current.Resource;
    public static string luaGamesDir => Current.Games;

    /// <summary>The script host's own library folder.</summary>
    public static string hostLibraryDir => Current.HostLibrary;

    /// <summary>"{persistent data}/{osDir}/Lua".</summary>
    public static string luaResDir => Current.PerPlatform;

    public static string zbsDir = "";
    public static bool openLuaSocket;
    public static bool openZbsDebugger;

    /// <summary>No script debugger is attached to the script host; always false.</summary>
    public static bool openLuaDebugger;

    /// <summary>Whether the folders point at a content folder whose scripts the script host reads first.</summary>
    public static bool DevelopmentMode => Current.Development;

    /// <summary>
    /// The folders the script host searches before the bundles, in search order (the library first, so
    /// its modules win as the bundles' do); only folders that exist, and none outside development mode.
    /// </summary>
    [ScriptHidden]
    public static IReadOnlyList<string> SearchFolders
    {
        get
        {
            var f = Current;
            if (!f.Development)
                return [];
            return new[] { f.HostLibrary, f.Lua, f.Games }.Where(Directory.Exists).ToArray();
        }
    }

    /// <summary>Fixes the folders from the application's folder and the persistent data directory.</summary>
    [ScriptHidden]
    public static void Compute(string dataPath, string persistentDataPath) =>
        s_folders = new Folders(
            Join(dataPath, "Lua"), Join(dataPath, "Resource"), Join(dataPath, "Games"), Join(dataPath, HostLibraryFolder),
            PerPlatformFolder(persistentDataPath), Development: false);

    /// <summary>Development mode: the scripts of <paramref name="contentDir"/> (its "luabase", "lua" and "games") come before the bundles'.</summary>
    [ScriptHidden]
    public static void UseDevelopmentContent(string contentDir, string persistentDataPath)
    {
        var root = Path.GetFullPath(contentDir);
        s_folders = new Folders(
            Path.Combine(root, DevelopmentScripts), root, Path.Combine(root, DevelopmentGames), Path.Combine(root, DevelopmentLibrary),
            PerPlatformFolder(persistentDataPath), Development: true);
    }

    /// <summary>Computed again on next use (tests, a restart of the client in one process).</summary>
    [ScriptHidden]
    public static void Reset() => s_folders = null;

    private static Folders Current
    {
        get
        {
            if (s_folders is { } f)
                return f;
            var device = World.Current?.Device;
            Compute(device?.DataPath ?? AppContext.BaseDirectory, device?.PersistentDataPath ?? AppContext.BaseDirectory);
            return s_folders!;
        }
    }

    private static string PerPlatformFolder(string persistentDataPath) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}/Lua", persistentDataPath.TrimEnd('/', '\\'), osDir);

    private static string Join(string folder, string name) => folder.TrimEnd('/', '\\') + "/" + name;

    private sealed record Folders(string Lua, string Resource, string Games, string HostLibrary, string PerPlatform, bool Development);
}
