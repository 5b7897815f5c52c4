namespace Qmx.Engine.Imaging;

public enum TextHorizontalAlign { Left, Center, Right }
public enum TextVerticalAlign { Top, Middle, Bottom }

/// <summary>
/// Everything that decides where the glyphs of a text go. Sizes are in the text's own units
/// (canvas units for UI text); the box is <see cref="Width"/> by <see cref="Height"/>, origin at its top left.
/// </summary>
public readonly record struct TextLayoutSettings
{
    public string? FontName { get; init; }
    public int FontSize { get; init; }
    public TextFontStyle Style { get; init; }
    /// <summary>Multiplier of the font's natural line height.</summary>
    public float LineSpacing { get; init; }
    public TextHorizontalAlign HorizontalAlign { get; init; }
    public TextVerticalAlign VerticalAlign { get; init; }
    /// <summary>Wrap lines at the box's width (otherwise lines run past it).</summary>
    public bool Wrap { get; init; }
    /// <summary>Drop lines that do not fit wholly in the box's height (otherwise they run past it).</summary>
    public bool Truncate { get; init; }
    /// <summary>Choose the largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> at which the text fits.</summary>
    public bool BestFit { get; init; }
    public int MinSize { get; init; }
    public int MaxSize { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }

    public TextLayoutSettings()
    {
        FontSize = 14;
        LineSpacing = 1f;
        Wrap = true;
        MinSize = 10;
        MaxSize = 40;
    }
}
