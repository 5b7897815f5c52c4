using Qmx.Engine.Assets;

namespace Qmx.Engine.Text;

/// <summary>
/// Metrics without a font file, fixed and predictable: narrow characters advance half the size,
/// wide ones (CJK, full-width forms, emoji) the whole size; bold adds a tenth. The line height is
/// 1.2 times the size. A font can be limited to a set of characters to test missing glyphs.
/// </summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    private readonly Dictionary<string, HashSet<int>> _limited = new(StringComparer.Ordinal);
    private readonly List<string> _installed = ["DejaVu Sans", "Noto Sans CJK SC"];

    /// <summary>Every character request made, in order (font name, text, size).</summary>
    public List<(string Font, string Text, int Size)> Requests { get; } = new();

    /// <summary>Makes the font named <paramref name="fontName"/> have only these characters.</summary>
    public void LimitCharacters(string fontName, string characters)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < characters.Length; i++)
        {
            set.Add(char.ConvertToUtf32(characters, i));
            if (char.IsHighSurrogate(characters[i])) i++;
        }
        _limited[fontName] = set;
    }

    public void SetInstalledFonts(params string[] names)
    {
        _installed.Clear();
        _installed.AddRange(names);
    }

    public IReadOnlyList<string> InstalledFontNames => _installed;

    public bool HasCharacter(Font font, int codepoint) =>
        !_limited.TryGetValue(font.Name, out var set) || set.Contains(codepoint) || codepoint is '\n' or '\r';

    public float GetAdvance(Font font, int codepoint, int size, FontStyle style)
    {
        float w = IsWide(codepoint) ? size : size * 0.5f;
        return (style & FontStyle.Bold) != 0 ? w * 1.1f : w;
    }

    public FontLineMetrics GetLineMetrics(Font font, int size, FontStyle style) => new(size * 0.9f, size * 0.3f, size * 1.2f);

    public bool RequestCharacters(Font font, string text, int size, FontStyle style)
    {
        Requests.Add((font.Name, text, size));
        return false;
    }

    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3
            or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60
            or >= 0xFFE0 and <= 0xFFE6 or >= 0x1F300 and <= 0x1FAFF or >= 0x20000 and <= 0x3FFFD;
}
