/*
 * Runs Lua code against built sample bundles, both for loading scripts and for calling the bundle
 * API. The constructor builds and boots the kit, then creates a LuaHost whose modules come from
 * Qmx_ResTools_888.LoadScriptModule. Loading takes place over steps of the kit, so tests wait with
 * LoadAndWait or StepUntil before they look at results.
 */
using Qmx.Scripting;
using Qmx.Shell.Bundles;
using Qmx.TestSupport;

namespace Qmx.Shell.Tests.Bundles;

/// <summary>Real Lua over real bundles: the script loader through the front door and the notifier through the facade.</summary>
public sealed class BundlesFromLuaTests : IDisposable
{
    private readonly BundleTestKit _kit = new BundleTestKit().AddSampleContent();
    private readonly LuaHost _lua;

    public BundlesFromLuaTests()
    {
        _kit.Build();
        _kit.Boot();
        // Naming the type makes sure its assembly is loaded before the LuaHost is created.
        _ = typeof(Qmx_AssetBundlesManageAPIv2).Assembly;
        _lua = new LuaHost();
        _lua.ModuleLoader = Qmx_ResTools_888.LoadScriptModule;
    }

    public void Dispose()
    {
        _lua.Dispose();
        _kit.Dispose();
    }

    [Fact]
    public void Main_lua_and_its_modules_run_out_of_the_script_bundles()
    {
        _kit.LoadAndWait("luabase", "lua");
        _lua.RunFile("Main.lua");
        _lua.DoString("result = require('common.util').greet('lua')");
        Assert.Equal("hello, lua", _lua.GetGlobal<string>("result"));
        Assert.True(_lua.HasFunction("Main"));
        _lua.Call("Main", []); // luabase's Main, not lua's, which raises
    }

    [Fact]
    public void Scripts_load_bundles_and_hear_every_notice_with_their_parameter()
    {
        // The callback stores the JSON only for the "complete" notice, so lastJson also serves as
        // the signal that StepUntil waits for below.
        _lua.DoString("""
            notices = {}
            function OnBundle(id, kind, json, param)
              notices[#notices + 1] = kind .. ":" .. tostring(param)
              if kind == "complete" then lastJson = json end
            end
            Qmx_AssetBundlesManageAPIv2.Qmx_SetOption("NOTIFIER_FUNC", "OnBundle")
            started = Qmx_AssetBundlesManageAPIv2.Qmx_LoadAssetBundle({"pb", "nothere"}, 0, "tok")
            """);
        Assert.Equal(0L, _lua.GetGlobal<long>("started"));
        _kit.StepUntil(() => _lua.Evaluate<string>("return lastJson") is not null);
        // The unknown bundle is reported first and does not stop "pb" from loading; the token
        // comes back with each notice.
        Assert.Equal("exception:tok,progress:tok,complete:tok", _lua.Evaluate<string>("return table.concat(notices, ',')"));
        Assert.True(_lua.Evaluate<bool>("return Qmx_AssetBundlesManageAPIv2.Qmx_IsAssetBundleLoaded('pb')"));
        Assert.StartsWith("syntax", _lua.Evaluate<string>("return Qmx_AssetBundlesManageAPIv2.Qmx_LoadPBFile('login')"));
        Assert.Equal(0L, _lua.Evaluate<long>("return Qmx_AssetBundlesManageAPIv2.Qmx_UnloadAssetBundle('pb')"));
        // The first call already unloaded the bundle, so the same call now returns -1.
        Assert.Equal(-1L, _lua.Evaluate<long>("return Qmx_AssetBundlesManageAPIv2.Qmx_UnloadAssetBundle('pb')"));
    }

    [Fact]
    public void A_notifier_that_names_no_function_is_an_error_of_the_reporting_step()
    {
        _kit.Manager!.Qmx_SetOption("NOTIFIER_FUNC", "NoSuchFunction");
        // The unknown bundle is reported inside the load call itself, so the script error surfaces
        // there without a single step.
        Assert.Throws<ScriptException>(() => _kit.Manager.Qmx_LoadAssetBundle(["nothere"]));
    }
}
