/*
 * Builds the bundle set that the boot tests share, leaving the loading screen's JSON to the
 * caller. Tests call Build and Boot on the returned kit themselves, and set the device language to
 * en to match the only locale listed here.
 */
using Qmx.TestSupport;

namespace Qmx.Shell.Tests.Boot;

/// <summary>The smallest hall a boot gets through: an English locale, a loading screen and the four script bundles.</summary>
internal static class BootContent
{
    /// <summary>
    /// The template becomes loading.json, so a test decides through it whether the screen has a
    /// Slider.
    /// </summary>
    public static BundleTestKit Kit(string loadingTemplate) => new BundleTestKit()
        .Bundle("localeconfig", """{ "key": "locale/config" }""")
        .Write("localeconfig/LanguageCodeConfig.txt", """{ "items": [ { "id": 1, "code": "en", "state": 1 } ] }""")
        .Write("localeconfig/preload_en_config.txt", """{ "items": [ { "key": "100001", "val": "loading" }, { "key": "100002", "val": "loading scripts" }, { "key": "100003", "val": "scripts loaded" } ] }""")
        .Bundle("loading")
        .Write("loading/loading.json", loadingTemplate)
        .Bundle("preloaden").Write("preloaden/logo.txt", "en")
        .Bundle("luabase").Write("luabase/Main.lua", "function Main() end")
        .Bundle("lua").Write("lua/hall.lua", "return {}")
        .Bundle("preloadres").Write("preloadres/readme.txt", "shared")
        .Bundle("pb").Write("pb/hall.pb", "syntax = \"proto3\";");
}
