/*
 * Checks how the script folder paths are worked out, first for a plain world and then for one
 * configured with a development content folder. The paths are static members but follow the
 * current world, so each test makes its world before it reads them. The second test also hands the
 * search folders to a Lua host, to show that their order decides which script is loaded.
 */
using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Shell.Boot;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Boot;

/// <summary>The script folders outside the bundles, and the development mode that reads scripts from them.</summary>
public sealed class LuaConstTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs from sharing a folder. Only the name is made here, and a test
    /// that needs the folder creates it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qmx-luaconst-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose() => GameStage.TryDelete(_root);

    [Fact]
    public void The_folders_come_from_the_application_folder_and_the_persistent_data_directory_on_first_use()
    {
        var device = new HeadlessDeviceFacts(Path.Combine(_root, "data"));
        using var world = World.CreateHeadless(new WorldOptions { Device = device });
        // A trailing slash is cut off, so that joining with "/Lua" gives one slash and not two.
        string app = device.DataPath.TrimEnd('/');

        Assert.Equal(app + "/Lua", LuaConst.luaDir);
        Assert.Equal(app + "/Resource", LuaConst.luaResourceDir);
        Assert.Equal(app + "/Games", LuaConst.luaGamesDir);
        Assert.Equal(app + "/" + LuaConst.HostLibraryFolder, LuaConst.hostLibraryDir);
        Assert.Equal(device.PersistentDataPath.TrimEnd('/') + "/Android/Lua", LuaConst.luaResDir);
        Assert.Equal("Android", LuaConst.osDir);
        Assert.Equal("", LuaConst.zbsDir);
        Assert.False(LuaConst.openLuaDebugger || LuaConst.openLuaSocket || LuaConst.openZbsDebugger);
        Assert.False(LuaConst.DevelopmentMode);
        Assert.Empty(LuaConst.SearchFolders);
    }

    [Fact]
    public void In_development_mode_the_content_folders_scripts_come_first_library_before_hall()
    {
        // Both folders get a shared.lua with a different result, which makes the search order
        // visible. The script hallonly.lua is in the second folder alone and shows that the search
        // goes on past the first.
        Directory.CreateDirectory(Path.Combine(_root, "luabase"));
        Directory.CreateDirectory(Path.Combine(_root, "lua"));
        File.WriteAllText(Path.Combine(_root, "luabase", "shared.lua"), "return 'from the library'");
        File.WriteAllText(Path.Combine(_root, "lua", "shared.lua"), "return 'from the hall'");
        File.WriteAllText(Path.Combine(_root, "lua", "hallonly.lua"), "return 'hall'");
        using var world = World.CreateHeadless(new WorldOptions { Configuration = new ShellConfiguration { PersistentDataPath = "/data", DevelopmentContent = _root } });

        Assert.True(LuaConst.DevelopmentMode);
        Assert.Equal([Path.Combine(_root, "luabase"), Path.Combine(_root, "lua")], LuaConst.SearchFolders); // no "games" folder here
        Assert.Equal(Path.Combine(_root, "lua"), LuaConst.luaDir);
        // Development mode moves luaDir into the content folder, but luaResDir still follows the
        // persistent data path.
        Assert.Equal("/data/Android/Lua", LuaConst.luaResDir);

        using var lua = new RecordingLua();
        // The paths are added in the order of SearchFolders, and require takes the first match, so
        // the library's shared.lua hides the hall's.
        foreach (var folder in LuaConst.SearchFolders)
            lua.Host.AddSearchPath(folder);
        Assert.Equal("from the library", lua.Host.Evaluate<string>("return require('shared')"));
        Assert.Equal("hall", lua.Host.Evaluate<string>("return require('hallonly')"));
        Assert.Equal(LuaConst.luaDir, lua.Host.Evaluate<string>("return LuaConst.luaDir"));
        Assert.False(lua.Host.Evaluate<bool>("return LuaConst.openLuaDebugger"));
    }
}
