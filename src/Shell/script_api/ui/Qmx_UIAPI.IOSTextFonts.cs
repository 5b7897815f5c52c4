using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.ScriptApi.UI;

// Fonts for repaired texts: the hall's own font (from the "font" bundle, or any loaded font with one of
// its names), else a system font that has Chinese glyphs, else the engine's built-in font.
public static partial class Qmx_UIAPI
{
    /// <summary>The bundle the hall's own fonts come in.</summary>
    public const string IOSFontBundle = "font";

    [ScriptHidden] public static Font? m_iosPreferredFont { get => State.m_iosPreferredFont; set => State.m_iosPreferredFont = value; }
    [ScriptHidden] public static Font? m_iosBundledFallbackFont { get => State.m_iosBundledFallbackFont; set => State.m_iosBundledFallbackFont = value; }
    [ScriptHidden] public static bool m_iosFontBundleLoadRequested { get => State.m_iosFontBundleLoadRequested; set => State.m_iosFontBundleLoadRequested = value; }
    [ScriptHidden] public static bool m_iosFontBundleLoadTried { get => State.m_iosFontBundleLoadTried; set => State.m_iosFontBundleLoadTried = value; }

    private static readonly string[] s_replacedFontNames = ["Arial", "ArialMT", "Arial Unicode MS"];
    private static readonly string[] s_replacedFontFamilies = ["PingFang", "Hiragino", "Heiti", "STHeiti", "Songti"];
    private static readonly string[] s_bundledFontWords = ["fangzheng", "m03s", "m03t", "fzcy", "alibaba", "puhuiti"];

    /// <summary>Object paths tried, in order, for the hall's own font.</summary>
    [ScriptHidden]
    public static readonly string[] IOSBundledFontKeys =
    [
        "font/Fangzheng", "font/Fangzheng.ttf", "font/fangzheng", "font/fangzheng.ttf", "font/fzcy", "font/fzcy.TTF", "font/fzcy.ttf",
        "font/AlibabaPuHuiTi-3-85-Bold", "font/AlibabaPuHuiTi-3-85-Bold.ttf", "font/AlibabaPuHuiTi-3-115-Black", "font/AlibabaPuHuiTi-3-115-Black.ttf",
        "Arts/font/Fangzheng", "Arts/font/AlibabaPuHuiTi-3-85-Bold", "Arts/font/AlibabaPuHuiTi-3-115-Black",
    ];

    /// <summary>System fonts with Chinese glyphs, in order of preference: the phone's, then the desktops'.</summary>
    [ScriptHidden]
    public static readonly string[] IOSSystemFontNames =
    [
        "PingFang SC", "PingFangSC-Regular", "Hiragino Sans GB", "Heiti SC", "STHeitiSC-Light", "Songti SC", "Arial Unicode MS",
        "Noto Sans CJK SC", "Noto Sans SC", "Source Han Sans SC", "Source Han Sans CN", "WenQuanYi Micro Hei", "WenQuanYi Zen Hei",
        "Droid Sans Fallback", "Microsoft YaHei", "SimHei",
    ];

    public const int IOSSystemFontSize = 24;

    /// <summary>Fonts that lose glyphs on the affected devices: none at all, Arial and the system's Chinese families.</summary>
    [ScriptHidden]
    public static bool Qmx_ShouldReplaceLegacyTextFont(Font? font)
    {
        if (!SceneObject.IsAlive(font) || string.IsNullOrEmpty(font!.Name))
            return true;
        string name = font.Name;
        return s_replacedFontNames.Contains(name, StringComparer.Ordinal)
            || s_replacedFontFamilies.Any(f => name.Contains(f, StringComparison.Ordinal));
    }

    /// <summary>Whether a font name is one of the hall's own fonts.</summary>
    [ScriptHidden]
    public static bool Qmx_IsIOSBundledFontName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return false;
        string lower = name.ToLowerInvariant();
        return s_bundledFontWords.Any(w => lower.Contains(w, StringComparison.Ordinal));
    }

    /// <summary>Whether <paramref name="text"/> has a visible character the font has no glyph for.</summary>
    [ScriptHidden]
    public static bool Qmx_HasMissingGlyph(Font? font, string? text)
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
    [ScriptHidden]
    public static Font? Qmx_GetIOSBundledFallbackFont()
    {
        if (SceneObject.IsAlive(m_iosBundledFallbackFont))
            return m_iosBundledFallbackFont;
        var found = FontOnTheCanvas() ?? FontByKey() ?? FontInLoadedBundles();
        if (found is not null)
            return m_iosBundledFallbackFont = found;
        Qmx_TryLoadIOSFontBundle();
        return null;
    }

    private static Font? FontOnTheCanvas()
    {
        if (!SceneObject.IsAlive(gCanvas))
            return null;
        foreach (var text in gCanvas!.SceneObject.GetComponentsInChildren<Text>(includeInactive: true))
            if (SceneObject.IsAlive(text.Font) && Qmx_IsIOSBundledFontName(text.Font!.Name))
                return text.Font;
        return null;
    }

    private static Font? FontByKey()
    {
        foreach (var key in IOSBundledFontKeys)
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
                if (Qmx_IsIOSBundledFontName(name) && bundle.LoadAsset<Font>(name) is { } font)
                    return font;
        }
        return null;
    }

    /// <summary>The font repaired texts get: the hall's own, else a system font with Chinese glyphs, else the built-in one.</summary>
    [ScriptHidden]
    public static Font? Qmx_GetIOSPreferredFont()
    {
        if (SceneObject.IsAlive(m_iosPreferredFont))
            return m_iosPreferredFont;
        var font = Qmx_GetIOSBundledFallbackFont();
        if (font is null)
        {
            Qmx_TryLoadIOSFontBundle();
            font = SystemChineseFont() ?? Text.DefaultFont;
        }
        return m_iosPreferredFont = font;
    }

    private static Font? SystemChineseFont()
    {
        var installed = World.Current?.FontMetrics.InstalledFontNames;
        if (installed is null)
            return null;
        var set = new HashSet<string>(installed, StringComparer.OrdinalIgnoreCase);
        var available = IOSSystemFontNames.Where(set.Contains).ToList();
        // Any other face whose family says it covers Chinese, Japanese and Korean.
        available.AddRange(installed.Where(n => n.Contains("CJK SC", StringComparison.OrdinalIgnoreCase) && !available.Contains(n, StringComparer.OrdinalIgnoreCase)));
        return available.Count == 0 ? null : Font.CreateDynamicFontFromOSFont(available, IOSSystemFontSize);
    }

    /// <summary>Loads the font bundle once (again only after a failure), while the repair is on and no font of the hall's is known.</summary>
    [ScriptHidden]
    public static void Qmx_TryLoadIOSFontBundle()
    {
        if (m_iosFontBundleLoadRequested || m_iosFontBundleLoadTried || SceneObject.IsAlive(m_iosBundledFallbackFont) || !Qmx_ShouldFixIOSLegacyText())
            return;
        if (Qmx_AssetBundlesManage._instance is not { } manager)
            return;
        m_iosFontBundleLoadTried = m_iosFontBundleLoadRequested = true;
        int task = manager.Qmx_LoadAssetBundle([IOSFontBundle], OnIOSFontBundleLoaded, null, 0, null, null, OnIOSFontBundleFailed, null);
        if (task > 0)
            Qmx_LogIOSTrace("FontBundleLoad", "IOSFont", IOSFontBundle, "task_started");
        else
            m_iosFontBundleLoadTried = m_iosFontBundleLoadRequested = false;
    }

    private static void OnIOSFontBundleLoaded(int taskId, object? param)
    {
        m_iosFontBundleLoadRequested = false;
        m_iosPreferredFont = null;
        m_iosBundledFallbackFont = null;
        m_iosTextStateHashMap.Clear();
        // Texts whose sizing the repair changed keep their saved sizing, or it could never be given back.
        foreach (var id in m_iosBestFitStateMap.Where(p => !p.Value.forcedByFix).Select(p => p.Key).ToArray())
            m_iosBestFitStateMap.Remove(id);
        var font = Qmx_GetIOSBundledFallbackFont();
        Qmx_LogIOSTrace("FontBundleReady", "IOSFont", IOSFontBundle, "loaded=" + NameOf(font));
        if (font is not null && SceneObject.IsAlive(gCanvas))
            Qmx_ApplyIOSLegacyTextFix(gCanvas, "IOSFontBundleReady");
    }

    private static void OnIOSFontBundleFailed(int taskId, List<Qmx_Exception> exceptions, object? param)
    {
        m_iosFontBundleLoadRequested = m_iosFontBundleLoadTried = false;
        Qmx_LogIOSTrace("FontBundleFail", "IOSFont", IOSFontBundle, "exception");
    }
}
