/*
 * Checks that the game API's language calls, made from C# and from Lua, arrive in LanguageManager
 * and in the preference store. LanguageManager is reached through its type, while the saved
 * numbers are read from the world of the stage made for the test. A chosen language outranks the
 * default, and the tests build up that order step by step. The last test swaps the stage for a
 * booted bundle kit, because language codes come from a table in a loaded bundle.
 */
using Qmx.Shell.Locale;
using Qmx.Shell.ScriptApi.Game;
using Qmx.TestSupport;

namespace Qmx.Shell.Tests.GameApi;

public sealed class LanguageForwardingTests : IDisposable
{
    private readonly GameStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void Setting_the_language_and_the_default_reach_the_language_manager_and_the_store()
    {
        Assert.Equal(0, Qmx_GameAPI.Qmx_GetLanguage());

        Qmx_GameAPI.Qmx_SetDefaultLanguage(2, false);
        Assert.Equal(2, Qmx_GameAPI.Qmx_GetLanguage()); // no choice made: the default
        Assert.Equal(2, _stage.World.Prefs.GetInt(LanguageManager.LanguageDefaultKey));

        Qmx_GameAPI.Qmx_SetLanguage(5);
        Assert.Equal(5, Qmx_GameAPI.Qmx_GetLanguage());
        Assert.Equal(5, LanguageManager.Language);
        Assert.Equal(5, _stage.World.Prefs.GetInt(LanguageManager.LanguageSettingKey));

        // The choice of 5 outranked the default of 2 above, so reading 3 here shows that the flag
        // replaced the choice as well as the default.
        Qmx_GameAPI.Qmx_SetDefaultLanguage(3, true); // and make it the choice
        Assert.Equal(3, Qmx_GameAPI.Qmx_GetLanguage());
    }

    [Fact]
    public void On_localize_calls_each_listener_once_and_nothing_without_listeners()
    {
        Qmx_GameAPI.Qmx_OnLocalize(); // nobody listens: nothing happens

        int heard = 0;
        void Listener() => heard++;
        LanguageManager.OnLocalize += Listener;
        Qmx_GameAPI.Qmx_OnLocalize();
        Assert.Equal(1, heard);
        // The event belongs to the type, not to this test, so a listener left attached could still
        // be called after the test ends.
        LanguageManager.OnLocalize -= Listener;
        Qmx_GameAPI.Qmx_OnLocalize();
        Assert.Equal(1, heard);
    }

    [Fact]
    public void Scripts_switch_the_language_through_the_bindings()
    {
        using var lua = new RecordingLua();
        lua.Host.DoString("Qmx_GameAPI.Qmx_SetLanguage(4)");
        Assert.Equal(4, lua.Host.Evaluate<int>("return Qmx_GameAPI.Qmx_GetLanguage()"));
        Assert.Equal("", lua.Host.Evaluate<string>("return Qmx_GameAPI.Qmx_GetLanguageCode()")); // no enabled table here
    }

    [Fact]
    public void The_language_code_comes_from_the_locale_bundle_s_table()
    {
        // The stage's world is given up before the kit boots its own. The class disposes the stage
        // again after the test, so a second Dispose must do no harm.
        _stage.Dispose();
        using var kit = new BundleTestKit();
        kit.Bundle("localeconfig", """{ "key": "locale/config" }""").Write("localeconfig/LanguageCodeConfig.txt",
            """{ "items": [ { "id": 1, "code": "zh", "state": 1 }, { "id": 2, "code": "en", "state": 1 }, { "id": 3, "code": "ja", "state": 0 } ] }""");
        kit.Build();
        kit.Boot();
        kit.LoadAndWait("localeconfig$locale/config");

        // Nothing chosen yet: the device's language ("en" on the headless device) picks the number.
        Assert.Equal(2, Qmx_GameAPI.Qmx_GetLanguage());
        Assert.Equal("en", Qmx_GameAPI.Qmx_GetLanguageCode());

        Qmx_GameAPI.Qmx_SetLanguage(1);
        Assert.Equal("zh", Qmx_GameAPI.Qmx_GetLanguageCode());

        // The default has to be in place before 3 is chosen: that row has state 0, so its "ja" is
        // passed over and row 2 answers "en".
        Qmx_GameAPI.Qmx_SetDefaultLanguage(2, false);
        Qmx_GameAPI.Qmx_SetLanguage(3); // disabled: the default's code answers
        Assert.Equal("en", Qmx_GameAPI.Qmx_GetLanguageCode());
    }
}
