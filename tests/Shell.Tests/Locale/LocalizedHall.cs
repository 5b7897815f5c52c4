using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Bundles;
using Qmx.Shell.Locale;
using Qmx.Shell.ScriptApi.Game;
using Qmx.Shell.Tests.UI;
using Qmx.TestSupport;
using SkiaSharp;

namespace Qmx.Shell.Tests.Locale;

/// <summary>
/// A hall with per-language bundles ("hallzh", "hallen", "preloadzh", "preloaden") next to the locale
/// configuration, every bundle built by the Bundler and loaded by the bundle manager. Each picture has
/// its own size, so a sprite tells which bundle it came from.
/// </summary>
public sealed class LocalizedHall : IDisposable
{
    // The sizes of the pictures, by bundle and name.
    public static readonly Dictionary<string, (int W, int H)> Sizes = new()
    {
        ["hallzh/btn"] = (40, 20), ["hallen/btn"] = (60, 30),
        ["preloadzh/logo"] = (10, 10), ["preloaden/logo"] = (12, 14),
        ["hallzh/tab0"] = (8, 8), ["hallzh/tab1"] = (8, 9), ["hallzh/tab2"] = (8, 10),
        ["hallen/tab0"] = (16, 8), ["hallen/tab1"] = (16, 9), ["hallen/tab2"] = (16, 10),
        ["hall/plain"] = (5, 5), ["hall/tab9"] = (4, 4),
    };

    public LocalizedHall(string screen, Action<BundleTestKit>? more = null, string systemLanguage = "zh")
    {
        Locale = new LocaleFixture(systemLanguage, more: kit =>
        {
            foreach (var bundle in new[] { "hallzh", "hallen", "preloadzh", "preloaden", "hall" })
                kit.Bundle(bundle);
            foreach (var (path, (w, h)) in Sizes)
                kit.Write(path + ".png", UIKit.Png(w, h, new SKColor((byte)w, (byte)h, 90)));
            kit.Write("hall/ui/Screen.json", screen);
            more?.Invoke(kit);
        });
        Kit.LoadAndWait("hallzh", "hallen", "preloadzh", "preloaden", "hall");
        LanguageData.LoadPreloadConfig(); // as the boot does before the loading screen comes
        var template = (TemplateAsset)Qmx_ResTools_888.Qmx_Load_888("hall/ui/Screen")!;
        Screen = template.Instantiate(Kit.Main!.Transform);
        Kit.Step();
    }

    public LocaleFixture Locale { get; }
    public BundleTestKit Kit => Locale.Kit;
    public SceneObject Screen { get; }

    public SceneObject Node(string name) => Screen.Transform.Find(name)?.SceneObject ?? throw new InvalidOperationException($"no node {name}");

    /// <summary>What a script does on its language switch: choose the language, then tell the screens.</summary>
    public void SwitchTo(int language)
    {
        Qmx_GameAPI.Qmx_SetLanguage(language);
        Qmx_GameAPI.Qmx_OnLocalize();
        Kit.Step();
    }

    /// <summary>Which picture a sprite was cut from, told by its size ("hallen/btn").</summary>
    public static string Source(Qmx.Engine.Assets.Sprite? sprite)
    {
        if (sprite is null) return "none";
        var hits = Sizes.Where(s => s.Value.W == sprite.Rect.Width && s.Value.H == sprite.Rect.Height).Select(s => s.Key).ToList();
        return hits.Count == 1 ? hits[0] : $"unknown {sprite.Rect.Width}x{sprite.Rect.Height}";
    }

    public static string Shown(SceneObject node) => Source(node.GetComponent<Image>()?.Sprite ?? node.GetComponent<CircleImage>()?.Sprite);

    public void Dispose() => Locale.Dispose();
}
