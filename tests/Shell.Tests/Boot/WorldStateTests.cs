/*
 * Switches between headless worlds within one flow of work and reads the same static members after
 * each switch. Creating a world makes it current, MakeCurrent goes back to an earlier one, and
 * disposing the current world leaves none current. The static members look up their value in the
 * current world, so the order of these calls decides whose state each assertion sees. Most tests
 * set values in a first world, check a second for fresh ones, then return to the first.
 */
using Qmx.Engine;
using Qmx.Shell.Boot;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Boot;

/// <summary>
/// The boot's state is each world's own: two worlds in one process never see each other's, scripts
/// still read and write the members by their names, and a world starts from its configuration, never
/// from what its flow of work set before it existed.
/// </summary>
public sealed class WorldStateTests
{
    // A member scripts read and write: how C# reads it, and the value a fresh world has.
    private static readonly Dictionary<string, (Func<string> Read, string Fresh)> ScriptMembers = new()
    {
        ["LuaConst.zbsDir"] = (() => LuaConst.zbsDir, ""),
        ["LuaConst.openLuaSocket"] = (() => LuaConst.openLuaSocket.ToString(), "False"),
        ["LuaConst.openZbsDebugger"] = (() => LuaConst.openZbsDebugger.ToString(), "False"),
        ["LuaConst.openLuaDebugger"] = (() => LuaConst.openLuaDebugger.ToString(), "False"),
        ["Qmx_CrashReportAPI.m_sReportAPI"] = (() => Qmx_CrashReportAPI.m_sReportAPI, ""),
    };

    /// <summary>
    /// The Lua value is source text, so strings carry their own quotes. The expected value is how
    /// C# writes the same thing, such as "True" for true.
    /// </summary>
    [Theory]
    [InlineData("LuaConst.zbsDir", "'/opt/zbs'", "/opt/zbs")]
    [InlineData("LuaConst.openLuaSocket", "true", "True")]
    [InlineData("LuaConst.openZbsDebugger", "true", "True")]
    [InlineData("LuaConst.openLuaDebugger", "true", "True")]
    [InlineData("Qmx_CrashReportAPI.m_sReportAPI", "'http://127.0.0.1:9/report'", "http://127.0.0.1:9/report")]
    public void A_script_writes_a_member_of_its_own_world_and_reads_it_back(string member, string luaValue, string expected)
    {
        // The reader is a delegate and looks the member up at each call, so the same one serves
        // whichever world is current.
        var (read, fresh) = ScriptMembers[member];
        using var first = World.CreateHeadless();
        using (var lua = new RecordingLua())
        {
            lua.Host.DoString($"{member} = {luaValue}");
            Assert.Equal(expected, read());
            // Lua writes "true" where C# writes "True", so both sides are put in lower case before
            // they are compared.
            Assert.Equal(expected.ToLowerInvariant(), lua.Host.Evaluate<string>($"return tostring({member})")!.ToLowerInvariant());
        }

        // The first world stays undisposed meanwhile, so its written value is still there and
        // could show through if the two shared state.
        using (var second = World.CreateHeadless())
        {
            Assert.Equal(fresh, read());
            using var lua = new RecordingLua();
            Assert.Equal(fresh.ToLowerInvariant(), lua.Host.Evaluate<string>($"return tostring({member})")!.ToLowerInvariant());
        }

        // Disposing the second world does not bring the first back, so it has to be made current
        // before its value is read.
        first.MakeCurrent();
        Assert.Equal(expected, read());
    }

    [Fact]
    public void Two_worlds_keep_their_own_boot_config_debug_line_and_crash_report_fields()
    {
        using var first = World.CreateHeadless();
        GameConfig.loadmode = "AssetBundle";
        GameConfig.hall_enable = true;
        GameConfig.install_hall_verion = "1.0.7";
        Qmx_DebugUI.LogInfo = "first hall";
        // The number is kept as text, which is why it is compared with "7" below.
        Qmx_CrashReportAPI.Qmx_SetParam("uid", 7);

        using var second = World.CreateHeadless();
        Assert.Equal(("File", false, false, ""), (GameConfig.loadmode, GameConfig.hall_enable, GameConfig.game_enable, GameConfig.install_hall_verion));
        Assert.Equal("", Qmx_DebugUI.LogInfo);
        Assert.Empty(Qmx_CrashReportAPI.m_Form);
        // Changed only in the second world. The first must still read false after the switch back.
        GameConfig.game_enable = true;
        Qmx_DebugUI.LogInfo = "second hall";

        first.MakeCurrent();
        Assert.Equal(("AssetBundle", true, false, "1.0.7"), (GameConfig.loadmode, GameConfig.hall_enable, GameConfig.game_enable, GameConfig.install_hall_verion));
        Assert.Equal("first hall", Qmx_DebugUI.LogInfo);
        Assert.Equal("7", Qmx_CrashReportAPI.m_Form["uid"]);

        second.MakeCurrent();
        Assert.True(GameConfig.game_enable);
        Assert.Equal("second hall", Qmx_DebugUI.LogInfo);
    }

    [Fact]
    public void Tools_hear_the_scripts_of_their_own_world_start()
    {
        using var watched = World.CreateHeadless();
        var heard = new List<Qmx.Scripting.LuaHost>();
        // The handler is added while the watched world is current, and so it is registered with
        // that world alone.
        ScriptHostEntry.ScriptsStarting += heard.Add;

        // This world becomes current as it is created. It is disposed at the end of the block,
        // which leaves no world current until MakeCurrent below.
        using (World.CreateHeadless())
        {
            var elsewhere = new SceneObject("main").AddComponent<ScriptHostEntry>();
            elsewhere.InitLuaClient(); // no bundles here: "Main" is not found, which is logged
            Assert.NotNull(elsewhere.Host);
            Assert.Empty(heard);
        }

        watched.MakeCurrent();
        // The scene object is made in the current world, so this start is one the handler hears,
        // with the entry's own host as its argument.
        var entry = new SceneObject("main").AddComponent<ScriptHostEntry>();
        entry.InitLuaClient();
        Assert.Equal([entry.Host!], heard);
        // Must run while the watched world is current, since the handler was added to that world's
        // event.
        ScriptHostEntry.ScriptsStarting -= heard.Add;
        // Removes the first entry at once, so the next one starts in a scene without it.
        SceneObject.DestroyImmediate(entry.SceneObject);
        new SceneObject("main").AddComponent<ScriptHostEntry>().InitLuaClient();
        // The list still holds just the first host, because the handler was removed before the
        // second start.
        Assert.Single(heard);
    }

    [Fact]
    public void Each_world_reads_the_product_of_its_own_built_in_resources()
    {
        string root = Path.Combine(Path.GetTempPath(), "qmx-products-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            // Writes both product files for one product and returns the folder to use as resources
            // root. For "90" the files go into 90/ProductBuild, and the parent, 90, is returned,
            // because the product runtime looks for ProductBuild below the root.
            string Resources(string product)
            {
                string folder = Path.Combine(root, product, "ProductBuild");
                Directory.CreateDirectory(folder);
                File.WriteAllText(Path.Combine(folder, "active-product.txt"), product);
                File.WriteAllText(Path.Combine(folder, "release-config.json"), $$"""{ "productId": "{{product}}", "attributionAppKey": "key-{{product}}" }""");
                return Path.GetDirectoryName(folder)!;
            }

            using var first = World.CreateHeadless();
            BuiltInResources.Root = Resources("90");
            Assert.Equal("90", TrelProductRuntime.Id);

            using var second = World.CreateHeadless();
            // The root is set after the world is created, so it changes this world's resources and
            // leaves the first world's alone.
            BuiltInResources.Root = Resources("91");
            Assert.Equal("91", TrelProductRuntime.Id);
            Assert.Equal("key-91", TrelProductRuntime.AttributionAppKey);

            first.MakeCurrent();
            Assert.Equal("90", TrelProductRuntime.Id);
            // The first world reads its configuration only now, after the second has loaded its
            // own, so a configuration kept for the whole process would give key-91 here.
            Assert.Equal("key-90", TrelProductRuntime.AttributionAppKey);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Script_folders_a_world_is_configured_with_are_what_it_starts_with_and_each_world_may_change_its_own()
    {
        string content = Path.Combine(Path.GetTempPath(), "qmx-dev-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Path.Combine(content, "lua"));
        try
        {
            // As the client does: the folders are in the configuration the world is made with.
            using var developing = World.CreateHeadless(new WorldOptions { Configuration = new ShellConfiguration { DevelopmentContent = content } });
            Assert.True(LuaConst.DevelopmentMode);
            Assert.Equal(Path.Combine(content, "lua"), LuaConst.luaDir);

            // The device's data folder lies inside the content folder, so the one delete at the
            // end covers both.
            using var facts = new Qmx.Engine.Platform.HeadlessDeviceFacts(Path.Combine(content, "data"));
            using var released = World.CreateHeadless(new WorldOptions { Device = facts });
            Assert.False(LuaConst.DevelopmentMode); // a new world starts clean, whatever the flow made before
            // Turns development mode on for a world that already exists. Compute then works the
            // folders out anew from the device's paths, which turns it off again.
            LuaConst.UseDevelopmentContent(released, content, facts.PersistentDataPath);
            Assert.True(LuaConst.DevelopmentMode);
            LuaConst.Compute(released, facts.DataPath, facts.PersistentDataPath);
            Assert.False(LuaConst.DevelopmentMode);
            Assert.Equal(facts.PersistentDataPath.TrimEnd('/') + "/Android/Lua", LuaConst.luaResDir);

            // Neither change to the other world has touched this one.
            developing.MakeCurrent();
            Assert.True(LuaConst.DevelopmentMode);
            Assert.Equal(Path.Combine(content, "lua"), LuaConst.luaDir);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// A type private to this class serves as the key, so other code cannot have set it in a
    /// world's services.
    /// </summary>
    private sealed record Setting(int Value);

    /// <summary>
    /// Gives 1 when the current world has no setting or there is no current world. The tests
    /// therefore store other numbers, so that a stored value can be told from a missing one.
    /// </summary>
    private static int SettingValue => WorldServices.Current.Get<Setting>()?.Value ?? 1;

    [Fact]
    public async Task A_setting_goes_with_its_world_into_tasks_and_code_outside_any_world_has_none()
    {
        // No world yet: there is nowhere to keep a setting, so none can reach a world made later.
        Assert.Throws<InvalidOperationException>(() => WorldServices.Current.Set(new Setting(2)));
        using var first = World.CreateHeadless();
        Assert.Equal(1, SettingValue);
        WorldServices.Current.Set(new Setting(3));
        // Task.Run carries the execution context along, and the current world with it, so the task
        // reads 3 and not 1.
        Assert.Equal(3, await Task.Run(() => SettingValue));

        using (var second = World.CreateHeadless())
        {
            Assert.Equal(1, SettingValue);
            // Reads from the first world directly, without making it current.
            Assert.Equal(3, first.Services.Get<Setting>()?.Value);
        }
        Assert.Equal(1, SettingValue); // the second world is gone and none is current: no setting at all
        Assert.Equal(3, first.Services.Get<Setting>()?.Value);

        // Work that does not carry the flow sees neither the world's nor the flow's value.
        var seen = new TaskCompletionSource<int>();
        ThreadPool.UnsafeQueueUserWorkItem(_ => seen.SetResult(SettingValue), null);
        Assert.Equal(1, await seen.Task);

        // The value was kept in the world all along and is visible again once that world is
        // current.
        first.MakeCurrent();
        Assert.Equal(3, SettingValue);
    }
}
