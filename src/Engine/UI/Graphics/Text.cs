using System.Numerics;
using Qmx.Engine.Assets;
using Qmx.Engine.Text;

namespace Qmx.Engine.UI;

/// <summary>
/// A text in a rectangle. Lines are laid out through the world's font metrics (<see cref="Layout"/>),
/// which the renderer draws as they are. With best fit the size shrinks from
/// <see cref="ResizeTextMaxSize"/> down to <see cref="ResizeTextMinSize"/> until the text fits.
/// </summary>
public class Text : Graphic
{
    // Each world has its own default font (a font carries its glyph texture and its listeners),
    // a service of its own type so that no other font is taken for it.
    private sealed class DefaultFontService(Font font)
    {
        public readonly Font Font = font;
    }

    /// <summary>The font used by texts of the current world that have none.</summary>
    public static Font DefaultFont
    {
        get => DefaultFontOf(World.Current);
        set => WorldServices.Current.Set(new DefaultFontService(value));
    }

    /// <summary>The font used by texts of <paramref name="world"/> that have none.</summary>
    public static Font DefaultFontOf(World? world) =>
        (world?.Services ?? WorldServices.Current).GetOrAdd(static () => new DefaultFontService(new Font("Arial") { Dynamic = true })).Font;

    private string _text = "";
    private Font? _font;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private float _lineSpacing = 1f;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private bool _bestFit;
    private int _minSize = 10, _maxSize = 40;
    private bool _richText = true;
    private TextLayoutResult? _layout;
    private (int Version, Vector2 Size, int TextVersion) _layoutKey;
    private int _textVersion;

    /// <summary>The text shown (a member cannot share the class's name, hence "Content").</summary>
    public string Content
    {
        get => _text;
        set { value ??= ""; if (_text != value) { _text = value; Changed(); } }
    }

    public Font? Font { get => _font; set { _font = value; Changed(); } }
    public int FontSize { get => _fontSize; set { _fontSize = Math.Max(0, value); Changed(); } }
    public FontStyle FontStyle { get => _fontStyle; set { _fontStyle = value; Changed(); } }
    public TextAnchor Alignment { get => _alignment; set { _alignment = value; Changed(); } }
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; Changed(); } }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set { _horizontalOverflow = value; Changed(); } }
    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set { _verticalOverflow = value; Changed(); } }
    public bool ResizeTextForBestFit { get => _bestFit; set { _bestFit = value; Changed(); } }
    public int ResizeTextMinSize { get => _minSize; set { _minSize = Math.Max(1, value); Changed(); } }
    public int ResizeTextMaxSize { get => _maxSize; set { _maxSize = Math.Max(1, value); Changed(); } }
    public bool SupportRichText { get => _richText; set { _richText = value; Changed(); } }

    /// <summary>Pixels per unit of the text (1 for screen canvases).</summary>
    public float PixelsPerUnit => 1f;

    public Font EffectiveFont => SceneObject.IsAlive(_font) ? _font! : DefaultFontOf(World);

    /// <summary>The lines as they are drawn in the current rectangle.</summary>
    public TextLayoutResult Layout
    {
        get
        {
            var size = RectTransform.Rect.Size;
            var key = (EffectiveFontVersion, size, _textVersion);
            if (_layout is not null && key == _layoutKey) return _layout;
            _layout = BuildLayout(size);
            _layoutKey = key;
            return _layout;
        }
    }

    /// <summary>The font size actually used (best fit may shrink it).</summary>
    public int CachedFontSize => Layout.FontSize;

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var metrics = World.FontMetrics;
            var r = TextLayout.Build(_text, EffectiveFont, _fontSize, _fontStyle, _lineSpacing, 0, wrap: false, 0, truncate: false, _richText, metrics);
            return r.Width;
        }
    }

    /// <summary>Height of all lines wrapped at the current width (when wrapping).</summary>
    public float PreferredHeight
    {
        get
        {
            var metrics = World.FontMetrics;
            var w = RectTransform.Rect.Width;
            var r = TextLayout.Build(_text, EffectiveFont, _fontSize, _fontStyle, _lineSpacing, w,
                _horizontalOverflow == HorizontalWrapMode.Wrap, 0, truncate: false, _richText, metrics);
            return r.Height;
        }
    }

    public override Vector2 PreferredSize => new(PreferredWidth, PreferredHeight);

    private int EffectiveFontVersion => EffectiveFont.InstanceId;

    private TextLayoutResult BuildLayout(Vector2 size)
    {
        var metrics = World.FontMetrics;
        var font = EffectiveFont;
        bool wrap = _horizontalOverflow == HorizontalWrapMode.Wrap;
        bool truncate = _verticalOverflow == VerticalWrapMode.Truncate;
        if (!_bestFit)
            return TextLayout.Build(_text, font, _fontSize, _fontStyle, _lineSpacing, size.X, wrap, size.Y, truncate, _richText, metrics);
        return TextLayout.BuildBestFit(_text, font, _minSize, _maxSize, _fontStyle, _lineSpacing, size.X, wrap, size.Y, truncate, _richText, metrics);
    }

    private void Changed()
    {
        _textVersion++;
        SetDirty();
    }

    /// <summary>Asks the font for this text's glyphs (the renderer does this before drawing): per size and style where markup changes them.</summary>
    public void RequestCharacters()
    {
        var layout = Layout;
        if (!layout.HasRuns)
        {
            EffectiveFont.RequestCharactersInTexture(RichText.Strip(_text), CachedFontSize, _fontStyle);
            return;
        }
        var byLook = new Dictionary<(int Size, FontStyle Style), System.Text.StringBuilder>();
        foreach (var line in layout.Lines)
            foreach (var run in line.Runs!)
            {
                if (!byLook.TryGetValue((run.Size, run.Style), out var chars))
                    byLook[(run.Size, run.Style)] = chars = new System.Text.StringBuilder();
                chars.Append(line.Text, run.Start, run.Length);
            }
        foreach (var ((size, style), chars) in byLook)
            EffectiveFont.RequestCharactersInTexture(chars.ToString(), size, style);
    }
}
