/*
 * Builds a small locale bundle, boots a world and loads the bundle into it, so locale tests start
 * with the tables available but not yet read by LanguageData. Callers can choose the system
 * language, replace the language list or add files through a callback, which runs before the build
 * so that its files are included.
 */
using Qmx.Engine.Platform;
using Qmx.TestSupport;

namespace Qmx.Shell.Tests.Locale;

/// <summary>A built "localeconfig" bundle (registered as "locale/config") loaded by a headless world.</summary>
public sealed class LocaleFixture : IDisposable
{
    public const string CodeConfig = """
        { "items": [
            { "id": 1, "code": "zh", "state": 1, "show": "中文" },
            { "id": 2, "code": "en", "state": 1, "show": "English" },
            { "id": 3, "code": "ja", "state": 0, "show": "日本語" } ] }
        """;

    public BundleTestKit Kit { get; } = new();

    public LocaleFixture(string systemLanguage = "zh", string codeConfig = CodeConfig, Action<BundleTestKit>? more = null)
    {
        Kit.Bundle("localeconfig", """{ "key": "locale/config" }""")
           .Write("localeconfig/LanguageCodeConfig.txt", codeConfig)
           .Write("localeconfig/preload_zh_config.txt", """{ "items": [ { "key": "100002", "val": "正在加载" }, { "key": "hi", "val": "你好 {0}，你有 {1}" }, { "key": "gold", "val": "金币" }, { "key": "blank", "val": "" } ] }""")
           .Write("localeconfig/preload_en_config.txt", """{ "items": [ { "key": "100002", "val": "Loading" } ] }""");
        more?.Invoke(Kit);
        Kit.Build();
        // Boot creates the world, so the system language can only be set after it; it is in place
        // before the bundle loads.
        Kit.Boot();
        ((HeadlessDeviceFacts)Kit.World!.Device).SystemLanguage = systemLanguage;
        Kit.LoadAndWait("localeconfig$locale/config");
    }

    public void Dispose() => Kit.Dispose();
}
