using Qmx.Engine.Assets;

namespace Qmx.Engine.Text;

/// <summary>Vertical measures of a font at one size, in pixels.</summary>
public readonly record struct FontLineMetrics(float Ascent, float Descent, float LineHeight);

/// <summary>
/// How wide and tall text is. The text component lays out lines through this, so the window backend
/// (which rasterises the real font) and headless runs agree on what fits.
/// </summary>
public interface IFontMetrics
{
    bool HasCharacter(Font font, int codepoint);

    /// <summary>Horizontal advance of one character in pixels.</summary>
    float GetAdvance(Font font, int codepoint, int size, FontStyle style);

    FontLineMetrics GetLineMetrics(Font font, int size, FontStyle style);

    /// <summary>Prepares glyphs for drawing; true when the font's texture changed.</summary>
    bool RequestCharacters(Font font, string text, int size, FontStyle style);

    /// <summary>Names of the fonts installed on this machine.</summary>
    IReadOnlyList<string> InstalledFontNames { get; }
}
