using SkiaSharp;

namespace Qmx.Engine.Fonts;

[Flags]
public enum TextFontStyle { Normal = 0, Bold = 1, Italic = 2, BoldItalic = Bold | Italic }

/// <summary>
/// One typeface in one style, as the text code measures and draws it. Where the typeface has no
/// real bold or italic cut, the style is synthesised (emboldened outlines, a slanted pen) for
/// both measuring and drawing, so metrics always match the pixels.
/// </summary>
public sealed class FontFace
{
    private static int s_nextId;

    internal FontFace(SKTypeface typeface, string name, bool syntheticBold, bool syntheticItalic)
    {
        Typeface = typeface;
        Name = name;
        SyntheticBold = syntheticBold;
        SyntheticItalic = syntheticItalic;
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Unique per face and style for the life of the process: the key of glyph caches and atlases.</summary>
    public int Id { get; }
    public string Name { get; }
    public SKTypeface Typeface { get; }
    public bool SyntheticBold { get; }
    public bool SyntheticItalic { get; }
    public string FamilyName => Typeface.FamilyName;

    public bool HasCharacter(int codepoint) => Typeface.GetGlyph(codepoint) != 0;

    /// <summary>A Skia font of this face at a pixel size, configured the same way for measuring and drawing.</summary>
    public SKFont CreateFont(float size)
    {
        var font = new SKFont(Typeface, size)
        {
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.Slight,
            Subpixel = true,
            Embolden = SyntheticBold,
            SkewX = SyntheticItalic ? -0.22f : 0f,
        };
        return font;
    }

    public override string ToString() => $"{Name} ({FamilyName}{(SyntheticBold ? ", bold" : "")}{(SyntheticItalic ? ", italic" : "")})";
}
