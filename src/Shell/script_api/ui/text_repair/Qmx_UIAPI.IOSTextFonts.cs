using Qmx.Engine.Assets;
using Qmx.Scripting;
using Qmx.Shell.Locale.TextRepair;

namespace Qmx.Shell.ScriptApi.UI;

// Fonts for repaired texts: the hall's own, else a system font with Chinese glyphs, else the built-in one.
public static partial class Qmx_UIAPI
{
    /// <summary>The bundle the hall's own fonts come in.</summary>
    public const string IOSFontBundle = LegacyTextFonts.FontBundle;

    [ScriptHidden] public static Font? m_iosPreferredFont { get => Repair.Fonts.PreferredFont; set => Repair.Fonts.PreferredFont = value; }
    [ScriptHidden] public static Font? m_iosBundledFallbackFont { get => Repair.Fonts.BundledFallbackFont; set => Repair.Fonts.BundledFallbackFont = value; }
    [ScriptHidden] public static bool m_iosFontBundleLoadRequested { get => Repair.Fonts.BundleLoadRequested; set => Repair.Fonts.BundleLoadRequested = value; }
    [ScriptHidden] public static bool m_iosFontBundleLoadTried { get => Repair.Fonts.BundleLoadTried; set => Repair.Fonts.BundleLoadTried = value; }

    /// <summary>Object paths tried, in order, for the hall's own font.</summary>
    [ScriptHidden] public static readonly string[] IOSBundledFontKeys = LegacyTextFonts.BundledFontKeys;

    /// <summary>System fonts with Chinese glyphs, in order of preference: the phone's, then the desktops'.</summary>
    [ScriptHidden] public static readonly string[] IOSSystemFontNames = LegacyTextFonts.SystemFontNames;

    public const int IOSSystemFontSize = LegacyTextFonts.SystemFontSize;

    /// <summary>Fonts that lose glyphs on the affected devices: none at all, Arial and the system's Chinese families.</summary>
    [ScriptHidden] public static bool Qmx_ShouldReplaceLegacyTextFont(Font? font) => LegacyTextFonts.ShouldReplaceLegacyTextFont(font);

    /// <summary>Whether a font name is one of the hall's own fonts.</summary>
    [ScriptHidden] public static bool Qmx_IsIOSBundledFontName(string? name) => LegacyTextFonts.IsBundledFontName(name);

    /// <summary>Whether <paramref name="text"/> has a visible character the font has no glyph for.</summary>
    [ScriptHidden] public static bool Qmx_HasMissingGlyph(Font? font, string? text) => LegacyTextFonts.HasMissingGlyph(font, text);

    /// <summary>The hall's own font: used by a text on the canvas, loaded by one of its keys, or in a loaded bundle. None asks for the font bundle.</summary>
    [ScriptHidden] public static Font? Qmx_GetIOSBundledFallbackFont() => Repair.Fonts.GetBundledFallbackFont();

    /// <summary>The font repaired texts get: the hall's own, else a system font with Chinese glyphs, else the built-in one.</summary>
    [ScriptHidden] public static Font? Qmx_GetIOSPreferredFont() => Repair.Fonts.GetPreferredFont();

    /// <summary>Loads the font bundle once (again only after a failure), while the repair is on and no font of the hall's is known.</summary>
    [ScriptHidden] public static void Qmx_TryLoadIOSFontBundle() => Repair.Fonts.TryLoadBundle();
}
