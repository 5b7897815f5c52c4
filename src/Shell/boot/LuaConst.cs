using System.Globalization;
using Qmx.Engine;
using Qmx.Scripting;

namespace Qmx.Shell.Boot;

/// <summary>
/// Where scripts live outside the bundles: the hall's scripts (<see cref="luaDir"/>), the games'
/// (<see cref="luaGamesDir"/>), the resources beside them (<see cref="luaResourceDir"/>), the script
/// host's own library and the per-platform folder under the persistent data directory
/// (<see cref="luaResDir"/>). Computed once per world, on first use, from the application's folder and
/// the persistent data directory of the running world, unless its configuration fixed them. Released clients read their scripts from bundles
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

    public static string luaDir => Current.Lua;
    public static string luaResourceDir => Current.Resource;
    public static string luaGamesDir => Current.Games;

    /// <summary>The script host's own library folder.</summary>
    public static string hostLibraryDir => Current.HostLibrary;

    /// <summary>"{persistent data}/{osDir}/Lua".</summary>
    public static string luaResDir => Current.PerPlatform;

    // The switches scripts may set, each world's own.
    private sealed class Switches
    {
        public string zbsDir = "";
        public bool openLuaSocket;
        public bool openZbsDebugger;
        public bool openLuaDebugger;
    }

    private static Switches CurrentSwitches => WorldServices.Current.GetOrAdd<Switches>();

    public static string zbsDir { get => CurrentSwitches.zbsDir; set => CurrentSwitches.zbsDir = value ?? ""; }

    public static bool openLuaSocket { get => CurrentSwitches.openLuaSocket; set => CurrentSwitches.openLuaSocket = value; }

    public static bool openZbsDebugger { get => CurrentSwitches.openZbsDebugger; set => CurrentSwitches.openZbsDebugger = value; }

    /// <summary>No script debugger is attached to the script host; false unless a script sets it.</summary>
    public static bool openLuaDebugger { get => CurrentSwitches.openLuaDebugger; set => CurrentSwitches.openLuaDebugger = value; }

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

    /// <summary>Fixes the folders of <paramref name="world"/> from the application's folder and the persistent data directory.</summary>
    [ScriptHidden]
    public static void Compute(World world, string dataPath, string persistentDataPath) =>
        world.Services.Set(Released(dataPath, persistentDataPath));

    /// <summary>Development mode for <paramref name="world"/>: the scripts of <paramref name="contentDir"/> (its "luabase", "lua" and "games") come before the bundles'.</summary>
    [ScriptHidden]
    public static void UseDevelopmentContent(World world, string contentDir, string persistentDataPath)
    {
        var root = Path.GetFullPath(contentDir);
        world.Services.Set(new Folders(
            Path.Combine(root, DevelopmentScripts), root, Path.Combine(root, DevelopmentGames), Path.Combine(root, DevelopmentLibrary),
            PerPlatformFolder(persistentDataPath), Development: true));
    }

    private static Folders Current
    {
        get
        {
            var world = World.Current;
            if (world?.Services.Get<Folders>() is { } f)
                return f;
            // Kept by the world they were computed for; code outside any world computes them afresh.
            var device = world?.Device;
            var computed = Released(device?.DataPath ?? AppContext.BaseDirectory, device?.PersistentDataPath ?? AppContext.BaseDirectory);
            world?.Services.Set(computed);
            return computed;
        }
    }

    private static Folders Released(string dataPath, string persistentDataPath) =>
        new(Join(dataPath, "Lua"), Join(dataPath, "Resource"), Join(dataPath, "Games"), Join(dataPath, HostLibraryFolder),
            PerPlatformFolder(persistentDataPath), Development: false);

    private static string PerPlatformFolder(string persistentDataPath) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}/Lua", persistentDataPath.TrimEnd('/', '\\'), osDir);

    private static string Join(string folder, string name) => folder.TrimEnd('/', '\\') + "/" + name;

    private sealed record Folders(string Lua, string Resource, string Games, string HostLibrary, string PerPlatform, bool Development);
}
