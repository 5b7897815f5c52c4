namespace Qmx.Engine.Imaging;

/// <summary>One glyph placed in a laid-out text: pen position on the baseline, box coordinates (y down).</summary>
public readonly record struct PlacedGlyph(FontFace Face, ushort Glyph, int Codepoint, float X, float Baseline, float Advance);

/// <summary>One line of a laid-out text.</summary>
public readonly record struct LaidOutLine(int FirstGlyph, int GlyphCount, float Width, float Top, float Baseline);

/// <summary>The result of laying out a text in a box: glyphs ready to draw and the sizes they cover.</summary>
public sealed class TextLayout
{
    internal TextLayout(List<PlacedGlyph> glyphs, List<LaidOutLine> lines, int fontSize, float lineHeight, float contentWidth, float contentHeight, bool truncated)
    {
        Glyphs = glyphs;
        Lines = lines;
        FontSize = fontSize;
        LineHeight = lineHeight;
        ContentWidth = contentWidth;
        ContentHeight = contentHeight;
        Truncated = truncated;
    }

    public IReadOnlyList<PlacedGlyph> Glyphs { get; }
    public IReadOnlyList<LaidOutLine> Lines { get; }
    /// <summary>The size used (differs from the asked one under best fit).</summary>
    public int FontSize { get; }
    public float LineHeight { get; }
    /// <summary>Width of the widest line drawn.</summary>
    public float ContentWidth { get; }
    /// <summary>Height of the lines drawn.</summary>
    public float ContentHeight { get; }
    /// <summary>Lines were dropped because they did not fit the box's height.</summary>
    public bool Truncated { get; }
}
