using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.Locale.TextRepair;

/// <summary>
/// Fonts for repaired texts: the hall's own font (from the "font" bundle, or any loaded font with one of
/// its names), else a system font that has Chinese glyphs, else the engine's built-in font.
/// </summary>
public sealed class LegacyTextFonts(LegacyTextRepairService repair)
{
    /// <summary>The bundle the hall's own fonts come in.</summary>
    public const string FontBundle = "font";

    public const int SystemFontSize = 24;

    private static readonly string[] s_replacedFontNames = ["Arial", "ArialMT", "Arial Unicode MS"];
    private static readonly string[] s_replacedFontFamilies = ["PingFang", "Hiragino", "Heiti", "STHeiti", "Songti"];
    private static readonly string[] s_bundledFontWords = ["fangzheng", "m03s", "m03t", "fzcy", "alibaba", "puhuiti"];

    /// <summary>Object paths tried, in order, for the hall's own font.</summary>
    public static readonly string[] BundledFontKeys =
    [
        "font/Fangzheng", "font/Fangzheng.ttf", "font/fangzheng", "font/fangzheng.ttf", "font/fzcy", "font/fzcy.TTF", "font/fzcy.ttf",
        "font/AlibabaPuHuiTi-3-85-Bold", "font/AlibabaPuHuiTi-3-85-Bold.ttf", "font/AlibabaPuHuiTi-3-115-Black", "font/AlibabaPuHuiTi-3-115-Black.ttf",
        "Arts/font/Fangzheng", "Arts/font/AlibabaPuHuiTi-3-85-Bold", "Arts/font/AlibabaPuHuiTi-3-115-Black",
    ];

    /// <summary>System fonts with Chinese glyphs, in order of preference: the phone's, then the desktops'.</summary>
    public static readonly string[] SystemFontNames =
    [
        "PingFang SC", "PingFangSC-Regular", "Hiragino Sans GB", "Heiti SC", "STHeitiSC-Light", "Songti SC", "Arial Unicode MS",
        "Noto Sans CJK SC", "Noto Sans SC", "Source Han Sans SC", "Source Han Sans CN", "WenQuanYi Micro Hei", "WenQuanYi Zen Hei",
        "Droid Sans Fallback", "Microsoft YaHei", "SimHei",
    ];

    public Font? PreferredFont { get; set; }
    public Font? BundledFallbackFont { get; set; }
    public bool BundleLoadRequested { get; set; }
    public bool BundleLoadTried { get; set; }

    /// <summary>Fonts that lose glyphs on the affected devices: none at all, Arial and the system's Chinese families.</summary>
    public static bool ShouldReplaceLegacyTextFont(Font? font)
    {
        if (!SceneObject.IsAlive(font) || string.IsNullOrEmpty(font!.Name))
            return true;
        string name = font.Name;
        return s_replacedFontNames.Contains(name, StringComparer.Ordinal)
            || s_replacedFontFamilies.Any(f => name.Contains(f, StringComparison.Ordinal));
    }

    /// <summary>Whether a font name is one of the hall's own fonts.</summary>
    public static bool IsBundledFontName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return false;
        string lower = name.ToLowerInvariant();
        return s_bundledFontWords.Any(w => lower.Contains(w, StringComparison.Ordinal));
    }

    /// <summary>Whether <paramref name="text"/> has a visible character the font has no glyph for.</summary>
    public static bool HasMissingGlyph(Font? font, string? text)
    {
        if (!SceneObject.IsAlive(font) || string.IsNullOrEmpty(text))
            return false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            if (cp < 0x10000 && (char.IsControl((char)cp) || char.IsWhiteSpace((char)cp)))
                continue;
            if (!font!.HasCharacter(cp))
                return true;
        }
        return false;
    }

    /// <summary>The hall's own font: used by a text on the canvas, loaded by one of its keys, or in a loaded bundle. None asks for the font bundle.</summary>
    public Font? GetBundledFallbackFont()
    {
        if (SceneObject.IsAlive(BundledFallbackFont))
            return BundledFallbackFont;
        var found = FontOnTheCanvas() ?? FontByKey() ?? FontInLoadedBundles();
        if (found is not null)
            return BundledFallbackFont = found;
        TryLoadBundle();
        return null;
    }

    /// <summary>The font repaired texts get: the hall's own, else a system font with Chinese glyphs, else the built-in one.</summary>
    public Font? GetPreferredFont()
    {
        if (SceneObject.IsAlive(PreferredFont))
            return PreferredFont;
        var font = GetBundledFallbackFont();
        if (font is null)
        {
            TryLoadBundle();
            font = SystemChineseFont() ?? Text.DefaultFont;
        }
        return PreferredFont = font;
    }

    /// <summary>Loads the font bundle once (again only after a failure), while the repair is on and no font of the hall's is known.</summary>
    public void TryLoadBundle()
    {
        if (BundleLoadRequested || BundleLoadTried || SceneObject.IsAlive(BundledFallbackFont) || !repair.Gate.ShouldFix())
            return;
        if (Qmx_AssetBundlesManage._instance is not { } manager)
            return;
        BundleLoadTried = BundleLoadRequested = true;
        int task = manager.Qmx_LoadAssetBundle([FontBundle], OnBundleLoaded, null, 0, null, null, OnBundleFailed, null);
        if (task > 0)
            repair.Logs.Trace("FontBundleLoad", "IOSFont", FontBundle, "task_started");
        else
            BundleLoadTried = BundleLoadRequested = false;
    }

    /// <summary>Forgets the fonts found and the bundle load.</summary>
    public void Reset()
    {
        PreferredFont = BundledFallbackFont = null;
        BundleLoadRequested = BundleLoadTried = false;
    }

    private Font? FontOnTheCanvas()
    {
        var canvas = repair.RootCanvas.Root;
        if (!SceneObject.IsAlive(canvas))
            return null;
        foreach (var text in canvas!.SceneObject.GetComponentsInChildren<Text>(includeInactive: true))
            if (SceneObject.IsAlive(text.Font) && IsBundledFontName(text.Font!.Name))
                return text.Font;
        return null;
    }

    private static Font? FontByKey()
    {
        foreach (var key in BundledFontKeys)
            if (Qmx_ResTools_888.Qmx_Load_888<Font>(key) is { } font)
                return font;
        return null;
    }

    private static Font? FontInLoadedBundles()
    {
        if (Qmx_AssetBundlesManage._instance is not { } manager)
            return null;
        foreach (var node in manager.m_AssetsBundleTable.Values)
        {
            if (node.LiveBundle is not { } bundle)
                continue;
            foreach (var name in bundle.GetAllAssetNames())
                if (IsBundledFontName(name) && bundle.LoadAsset<Font>(name) is { } font)
                    return font;
        }
        return null;
    }

    private static Font? SystemChineseFont()
    {
        var installed = World.Current?.FontMetrics.InstalledFontNames;
        if (installed is null)
            return null;
        var set = new HashSet<string>(installed, StringComparer.OrdinalIgnoreCase);
        var available = SystemFontNames.Where(set.Contains).ToList();
        // Any other face whose family says it covers Chinese, Japanese and Korean.
        available.AddRange(installed.Where(n => n.Contains("CJK SC", StringComparison.OrdinalIgnoreCase) && !available.Contains(n, StringComparer.OrdinalIgnoreCase)));
        return available.Count == 0 ? null : Font.CreateDynamicFontFromOSFont(available, SystemFontSize);
    }

    private void OnBundleLoaded(int taskId, object? param)
    {
        BundleLoadRequested = false;
        PreferredFont = null;
        BundledFallbackFont = null;
        repair.StateHashes.Clear();
        // Texts whose sizing the repair changed keep their saved sizing, or it could never be given back.
        var states = repair.Fit.OriginalStates;
        foreach (var id in states.Where(p => !p.Value.forcedByFix).Select(p => p.Key).ToArray())
            states.Remove(id);
        var font = GetBundledFallbackFont();
        repair.Logs.Trace("FontBundleReady", "IOSFont", FontBundle, "loaded=" + TextLook.NameOf(font));
        var canvas = repair.RootCanvas.Root;
        if (font is not null && SceneObject.IsAlive(canvas))
            repair.Apply(canvas, "IOSFontBundleReady");
    }

    private void OnBundleFailed(int taskId, List<Qmx_Exception> exceptions, object? param)
    {
        BundleLoadRequested = BundleLoadTried = false;
        repair.Logs.Trace("FontBundleFail", "IOSFont", FontBundle, "exception");
    }
}
