namespace Qmx.Engine.Assets;

[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = Bold | Italic,
}

/// <summary>
/// A font: either font file bytes from a bundle, or a dynamic font made from operating system fonts
/// by name. Which characters it has and how wide they are come from the world's font metrics.
/// </summary>
public sealed class Font : Asset
{
    public Font(string name, byte[]? data = null)
    {
        Name = name;
        Data = data;
        Dynamic = true;
    }

    /// <summary>The font file (TrueType / OpenType), or null for a font made from system fonts.</summary>
    public byte[]? Data { get; }

    /// <summary>System font names to try in order when <see cref="Data"/> is null.</summary>
    public IReadOnlyList<string> SystemFontNames { get; private init; } = [];

    /// <summary>Size the font was made for (system fonts); texts pick their own sizes.</summary>
    public int DefaultSize { get; private init; } = 16;

    /// <summary>Dynamic fonts render glyphs on demand into their texture.</summary>
    public bool Dynamic { get; init; }

    /// <summary>Raised after glyphs were added to the font's texture, so texts using it redraw.</summary>
    public event Action<Font>? TextureRebuilt;

    public static Font CreateDynamicFontFromOSFont(IEnumerable<string> fontNames, int size)
    {
        var names = fontNames.ToArray();
        return new Font(names.Length > 0 ? names[0] : "system") { SystemFontNames = names, DefaultSize = size, Dynamic = true };
    }

    public static Font CreateDynamicFontFromOSFont(string fontName, int size) => CreateDynamicFontFromOSFont([fontName], size);

    /// <summary>Whether the font has a glyph for <paramref name="c"/> (asks the current world's metrics).</summary>
    public bool HasCharacter(char c) => HasCharacter((int)c);

    public bool HasCharacter(int codepoint) => World.Current?.FontMetrics.HasCharacter(this, codepoint) ?? true;

    /// <summary>Asks for the glyphs of <paramref name="text"/> to be put into the font's texture.</summary>
    public void RequestCharactersInTexture(string text, int size = 0, FontStyle style = FontStyle.Normal)
    {
        if (string.IsNullOrEmpty(text)) return;
        var metrics = World.Current?.FontMetrics;
        if (metrics is null) return;
        if (metrics.RequestCharacters(this, text, size <= 0 ? DefaultSize : size, style)) NotifyTextureRebuilt();
    }

    public void NotifyTextureRebuilt() => TextureRebuilt?.Invoke(this);
}
