/*
 * Lays out and draws debug text, dark panels and scrolling views on top of the picture. Begin
 * stores the scale that later calls use to turn rectangles into drawing coordinates, so it has to
 * run before them whenever the scale changes. Text goes through Lay for measuring and line
 * breaking, then through Clip and DrawLayout to reach the screen. The caller keeps each view's
 * scroll offset and passes it back in, while the drag state lives here between calls.
 */
using System.Numerics;
using Qmx.Engine.Assets;
using Qmx.Engine.Fonts;
using Qmx.Engine.Overlay;
using Qmx.Engine.Raylib.Drawing;
using Qmx.Engine.Raylib.Text;
using Qmx.Engine.Text;
using static Raylib_cs.Raylib;

namespace Qmx.Engine.Raylib.Rendering;

/// <summary>
/// Immediate-mode drawing over everything (the debug console). Rectangles are screen pixels with the
/// origin at the top left and y down, as immediate-mode GUIs measure. Text is white on a dark panel
/// for scrolling views; the wheel over a view, or dragging inside it, scrolls it.
/// </summary>
internal sealed class OverlayCanvas : IOverlayCanvas
{
    private readonly GlyphAtlasCache _atlases;
    private readonly IFontMetrics _metrics;
    private readonly Font _font;
    private readonly FontFace _face;
    private readonly ScissorStack _scissors;
    /// <summary>
    /// Drawing multiplies by this scale and mouse positions are divided by it, so hit tests and
    /// rectangles share one unit.
    /// </summary>
    private Vector2 _pixelsToScreen = Vector2.One;
    private Vector2 _lastMouse;
    private bool _dragging;

    public OverlayCanvas(GlyphAtlasCache atlases, SkiaFontMetrics metrics, ScissorStack scissors)
    {
        _atlases = atlases;
        _metrics = metrics;
        _font = new Font(atlases.GlyphCache.Library.DefaultFamily);
        _face = metrics.FaceOf(_font, FontStyle.Normal);
        _scissors = scissors;
    }

    public void Begin(Vector2 pixelsToScreen) => _pixelsToScreen = pixelsToScreen;

    public void Label(Rect rect, string text, int fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0)
            return;
        var layout = Lay(text, fontSize, rect.Width, wrap: false);
        Clip(rect, () => DrawLayout(layout, rect.X, rect.Y));
    }

    public Vector2 ScrollText(Rect rect, Vector2 scroll, string text, int fontSize)
    {
        if (fontSize <= 0 || rect.Width <= 0 || rect.Height <= 0)
            return scroll;
        // The 8 units taken off the width are the 4-unit inset on both sides, matching the offset
        // used when drawing below.
        var layout = Lay(text ?? "", fontSize, rect.Width - 8, wrap: true);

        // Input straight from the window: the overlay sits above the event system.
        var mouse = GetMousePosition() / _pixelsToScreen;
        bool over = mouse.X >= rect.X && mouse.X < rect.X + rect.Width && mouse.Y >= rect.Y && mouse.Y < rect.Y + rect.Height;
        if (over)
            scroll.Y -= GetMouseWheelMove() * layout.LineStep * 3;
        // The press alone decides who owns the drag: one begun inside goes on when the pointer
        // leaves, and one begun outside does not scroll on entering.
        if (IsMouseButtonPressed(Raylib_cs.MouseButton.Left))
            _dragging = over;
        else if (!IsMouseButtonDown(Raylib_cs.MouseButton.Left))
            _dragging = false;
        if (_dragging)
            scroll.Y -= mouse.Y - _lastMouse.Y;
        _lastMouse = mouse;
        // The 8 keeps the 4-unit inset above and below: text 300 high in a view 100 high scrolls
        // to 208 at most, leaving its end at 96. Text that fits is held at 0.
        scroll.Y = Math.Clamp(scroll.Y, 0, MathF.Max(0, layout.Height - rect.Height + 8));
        scroll.X = 0;

        var panel = new Raylib_cs.Color(0, 0, 0, 170);
        DrawRectangle((int)(rect.X * _pixelsToScreen.X), (int)(rect.Y * _pixelsToScreen.Y),
            (int)(rect.Width * _pixelsToScreen.X), (int)(rect.Height * _pixelsToScreen.Y), panel);
        Clip(rect, () => DrawLayout(layout, rect.X + 4, rect.Y + 4 - scroll.Y));
        return scroll;
    }

    public float TextWidth(string text, int fontSize) =>
        string.IsNullOrEmpty(text) || fontSize <= 0 ? 0 : Lay(text, fontSize, float.MaxValue, wrap: false).Width;

    public float LineStep(int fontSize) => fontSize <= 0 ? 0 : Lay("0", fontSize, float.MaxValue, wrap: false).LineStep;

    /// <summary>The overlay's text laid out by the engine's one text layout, as widgets are.</summary>
    private TextLayoutResult Lay(string text, int fontSize, float width, bool wrap) =>
        TextLayout.Build(text, _font, fontSize, FontStyle.Normal, 1f, width, wrap, 0, truncate: false, richText: false, _metrics);

    public void Panel(Rect rect) =>
        DrawRectangle((int)(rect.X * _pixelsToScreen.X), (int)(rect.Y * _pixelsToScreen.Y),
            (int)(rect.Width * _pixelsToScreen.X), (int)(rect.Height * _pixelsToScreen.Y), new Raylib_cs.Color(0, 0, 0, 190));

    private void DrawLayout(TextLayoutResult layout, float left, float top)
    {
        // Translation comes first so the offset is scaled too: x = 5 with left = 10 and scale 2
        // lands at 30, where the reverse order would give 20.
        var toScreen = Matrix3x2.CreateTranslation(left, top) * Matrix3x2.CreateScale(_pixelsToScreen);
        // One unit is one drawable pixel.
        TextDrawer.DrawLines(_atlases, _face, layout, TextAnchor.UpperLeft, 0, 0, toScreen, 1f, Raylib_cs.Color.White);
    }

    private void Clip(Rect rect, Action draw)
    {
        // The pop sits in a finally so that a throwing draw cannot leave its clip on the shared
        // stack.
        _scissors.Push(rect.X * _pixelsToScreen.X, rect.Y * _pixelsToScreen.Y, rect.Width * _pixelsToScreen.X, rect.Height * _pixelsToScreen.Y);
        try { draw(); }
        finally { _scissors.Pop(); }
    }
}
