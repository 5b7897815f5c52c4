using System.Collections.Concurrent;
using SkiaSharp;

namespace Qmx.Engine.Fonts;

/// <summary>
/// Finds typefaces: fonts that content registered by name (font files from bundles), else installed
/// families, else the system's sans serif. Characters a face lacks come from a fallback face that the
/// system's font manager picks for that character (CJK included), asked with fixed language tags so
/// the choice does not depend on the user's locale.
/// </summary>
public sealed class TypefaceLibrary
{
    private static readonly Lazy<TypefaceLibrary> s_shared = new(() => new TypefaceLibrary());

    private readonly SKFontManager _manager = SKFontManager.Default;
    private readonly ConcurrentDictionary<string, SKTypeface> _registered = new(StringComparer.OrdinalIgnoreCase);
    private readonly ConcurrentDictionary<(string Name, TextFontStyle Style), FontFace> _faces = new();
    private readonly ConcurrentDictionary<(int FaceId, int Codepoint), FontFace> _fallbacks = new();
    private readonly ConcurrentDictionary<(string Family, TextFontStyle Style), FontFace> _fallbackFaces = new();

    /// <summary>The library every part of the process shares, so a font registered once is seen by both the metrics and the window.</summary>
    public static TypefaceLibrary Shared => s_shared.Value;

    /// <summary>Language tags used when looking for a face that has a missing character; the first wins ties.</summary>
    public IReadOnlyList<string> FallbackLanguages { get; set; } = ["zh-CN", "zh-TW", "ja-JP", "ko-KR"];

    /// <summary>Families tried, in order, when the system has no face for <see cref="DefaultFamily"/>.</summary>
    public static readonly string[] LatinFamilies = ["DejaVu Sans", "Noto Sans", "Liberation Sans", "Arial", "Helvetica"];

    /// <summary>Name used when a text has no font or an unknown one.</summary>
    public string DefaultFamily { get; set; } = "sans-serif";

    /// <summary>Makes a font file (TTF, OTF, or one face of a TTC) available under <paramref name="name"/>.</summary>
    public void Register(string name, byte[] fontFile, int faceIndex = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        using var data = SKData.CreateCopy(fontFile);
        var typeface = SKTypeface.FromData(data, faceIndex)
            ?? throw new ArgumentException($"font '{name}' is not a font file Skia can read", nameof(fontFile));
        _registered[name] = typeface;
        foreach (var key in _faces.Keys.Where(k => string.Equals(k.Name, name, StringComparison.OrdinalIgnoreCase)).ToList())
            _faces.TryRemove(key, out _);
    }

    public bool IsRegistered(string name) => _registered.ContainsKey(name);

    /// <summary>The face for a font name and style; never null (falls back to the default family).</summary>
    public FontFace Resolve(string? fontName, TextFontStyle style = TextFontStyle.Normal)
    {
        string name = string.IsNullOrEmpty(fontName) ? DefaultFamily : fontName;
        return _faces.GetOrAdd((name, style), key => Create(key.Name, key.Style));
    }

    /// <summary>The face that draws <paramref name="codepoint"/>: the primary one when it has it, else a system fallback.</summary>
    public FontFace FaceFor(FontFace primary, int codepoint)
    {
        if (codepoint < 0x20 || primary.HasCharacter(codepoint))
            return primary;
        return _fallbacks.GetOrAdd((primary.Id, codepoint), key => FindFallback(primary, key.Codepoint));
    }

    private FontFace FindFallback(FontFace primary, int codepoint)
    {
        var style = (primary.SyntheticBold || primary.Typeface.FontStyle.Weight >= (int)SKFontStyleWeight.SemiBold ? TextFontStyle.Bold : 0)
                  | (primary.SyntheticItalic || primary.Typeface.FontStyle.Slant != SKFontStyleSlant.Upright ? TextFontStyle.Italic : 0);
        var match = _manager.MatchCharacter(null, ToSkia(style), FallbackLanguages.ToArray(), codepoint);
        if (match is null)
            return primary; // nothing on the system has it: the primary face draws its missing-glyph box
        var family = match.FamilyName;
        return _fallbackFaces.GetOrAdd((family + "#" + match.FontStyle.Weight + "#" + match.FontStyle.Slant, style),
            _ => Wrap(match, family, style));
    }

    private FontFace Create(string name, TextFontStyle style)
    {
        if (_registered.TryGetValue(name, out var registered))
            return Wrap(registered, name, style);
        var skiaStyle = ToSkia(style);
        var typeface = Usable(_manager.MatchFamily(name, skiaStyle));
        if (typeface is null || (!string.Equals(typeface.FamilyName, name, StringComparison.OrdinalIgnoreCase) && name != DefaultFamily))
            typeface = Usable(_manager.MatchFamily(DefaultFamily, skiaStyle)) ?? typeface;
        // Under some locales (zh_CN with the CJK fonts installed) the system answers no face for the
        // generic family and an empty default face, and texts would measure zero high. The common
        // Latin families stand in, the same ones the generic family gives elsewhere, so that texts
        // keep their size whatever the locale; failing those, any face with Latin letters.
        typeface ??= LatinFamilies.Select(family => Usable(_manager.MatchFamily(family, skiaStyle)))
                .FirstOrDefault(t => t is not null && LatinFamilies.Contains(t.FamilyName, StringComparer.OrdinalIgnoreCase))
            ?? Usable(_manager.MatchCharacter(null, skiaStyle, ["en-US"], 'A'))
            ?? Usable(SKTypeface.Default)
            ?? SKTypeface.Default;
        return Wrap(typeface, name, style);
    }

    private static SKTypeface? Usable(SKTypeface? typeface) => typeface is { GlyphCount: > 0 } ? typeface : null;

    private static FontFace Wrap(SKTypeface typeface, string name, TextFontStyle style)
    {
        bool wantsBold = style.HasFlag(TextFontStyle.Bold);
        bool wantsItalic = style.HasFlag(TextFontStyle.Italic);
        bool isBold = typeface.FontStyle.Weight >= (int)SKFontStyleWeight.SemiBold;
        bool isItalic = typeface.FontStyle.Slant != SKFontStyleSlant.Upright;
        return new FontFace(typeface, name, wantsBold && !isBold, wantsItalic && !isItalic);
    }

    private static SKFontStyle ToSkia(TextFontStyle style) => new(
        style.HasFlag(TextFontStyle.Bold) ? SKFontStyleWeight.Bold : SKFontStyleWeight.Normal,
        SKFontStyleWidth.Normal,
        style.HasFlag(TextFontStyle.Italic) ? SKFontStyleSlant.Italic : SKFontStyleSlant.Upright);
}
