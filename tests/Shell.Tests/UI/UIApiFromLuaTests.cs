/*
 * Runs Lua snippets against the Qmx_UIAPI bindings and checks from C# what they changed or
 * returned. The constructor makes a headless world and then the Lua host, and each test calls
 * through that host. Disposal goes the other way round, host first.
 */
using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.UI;

/// <summary>The option and digest calls as the scripts make them, through the generated bindings.</summary>
public sealed class UIApiFromLuaTests : IDisposable
{
    private readonly World _world = World.CreateHeadless(); // the options the scripts set are this world's
    private readonly LuaHost _lua;

    public UIApiFromLuaTests()
    {
        // Naming the type makes sure its assembly is loaded before the host is built.
        _ = typeof(Qmx_UIAPI).Assembly;
        _lua = new LuaHost(new LuaHostOptions { InstallAsCallbackTarget = false });
    }

    public void Dispose()
    {
        _lua.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void Options_pick_their_form_by_the_scripts_value_kind()
    {
        // A number under this key returns 0 and leaves the name empty; the string in the next call
        // sets it.
        Assert.Equal(0, _lua.Evaluate<int>("return Qmx_UIAPI.Qmx_SetOption('NOTIFIER_FUNC', 1)"));
        Assert.Equal("", Qmx_UIAPI.m_strNotifierLuaFunc);
        _lua.DoString("Qmx_UIAPI.Qmx_SetOption('NOTIFIER_FUNC', 'OnUI')", "test");
        Assert.Equal("OnUI", Qmx_UIAPI.m_strNotifierLuaFunc);
        _lua.DoString("Qmx_UIAPI.Qmx_SetOption('IOS_TEXT_FIT_FORCE', 0.5)", "test");
        Assert.True(Qmx_UIAPI.m_forceIOSTextFitAdjust);
        // The flag is true from the 0.5 above, so false shows that the string was acted on.
        _lua.DoString("Qmx_UIAPI.Qmx_SetOption('IOS_TEXT_FIT_FORCE', 'yes')", "test");
        Assert.False(Qmx_UIAPI.m_forceIOSTextFitAdjust);
    }

    [Fact]
    public void The_digest_and_the_lookups_answer_without_a_screen()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", _lua.Evaluate<string>("return Qmx_UIAPI.Qmx_MD5Encrypt('abc')"));
        Assert.True(_lua.Evaluate<bool>("return Qmx_UIAPI.Qmx_FindCanvasChild('Nothing') == nil"));
        Assert.False(_lua.Evaluate<bool>("return Qmx_UIAPI.Qmx_Self_Enable(nil)"));
    }
}
