using System.Numerics;
using Qmx.Engine.Imaging;
using Qmx.Engine.Overlay;
using Qmx.Engine.Raylib.Drawing;
using Qmx.Engine.Raylib.Text;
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
    private readonly ScissorStack _scissors;
    private Vector2 _pixelsToScreen = Vector2.One;
    private Vector2 _lastMouse;
    private bool _dragging;

    public OverlayCanvas(GlyphAtlasCache atlases, ScissorStack scissors)
    {
        _atlases = atlases;
        _scissors = scissors;
    }

    public void Begin(Vector2 pixelsToScreen) => _pixelsToScreen = pixelsToScreen;

    public void Label(Rect rect, string text, int fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0)
            return;
        var layout = _atlases.Shaper.Layout(text, new TextLayoutSettings
        {
            FontSize = fontSize, Width = rect.Width, Height = rect.Height, Wrap = false, Truncate = false,
        });
        Clip(rect, () => DrawLayout(layout, rect.X, rect.Y));
    }

    public Vector2 ScrollText(Rect rect, Vector2 scroll, string text, int fontSize)
    {
        if (fontSize <= 0 || rect.Width <= 0 || rect.Height <= 0)
            return scroll;
        var layout = _atlases.Shaper.Layout(text ?? "", new TextLayoutSettings
        {
            FontSize = fontSize, Width = rect.Width - 8, Height = float.MaxValue, Wrap = true, Truncate = false,
        });

        // Input straight from the window: the overlay sits above the event system.
        var mouse = GetMousePosition() / _pixelsToScreen;
        bool over = mouse.X >= rect.X && mouse.X < rect.X + rect.Width && mouse.Y >= rect.Y && mouse.Y < rect.Y + rect.Height;
        if (over)
            scroll.Y -= GetMouseWheelMove() * layout.LineHeight * 3;
        if (IsMouseButtonPressed(Raylib_cs.MouseButton.Left))
            _dragging = over;
        else if (!IsMouseButtonDown(Raylib_cs.MouseButton.Left))
            _dragging = false;
        if (_dragging)
            scroll.Y -= mouse.Y - _lastMouse.Y;
        _lastMouse = mouse;
        scroll.Y = Math.Clamp(scroll.Y, 0, MathF.Max(0, layout.ContentHeight - rect.Height + 8));
        scroll.X = 0;

        var panel = new Raylib_cs.Color(0, 0, 0, 170);
        DrawRectangle((int)(rect.X * _pixelsToScreen.X), (int)(rect.Y * _pixelsToScreen.Y),
            (int)(rect.Width * _pixelsToScreen.X), (int)(rect.Height * _pixelsToScreen.Y), panel);
        Clip(rect, () => DrawLayout(layout, rect.X + 4, rect.Y + 4 - scroll.Y));
        return scroll;
    }

    public void Panel(Rect rect) =>
        DrawRectangle((int)(rect.X * _pixelsToScreen.X), (int)(rect.Y * _pixelsToScreen.Y),
            (int)(rect.Width * _pixelsToScreen.X), (int)(rect.Height * _pixelsToScreen.Y), new Raylib_cs.Color(0, 0, 0, 190));

    private void DrawLayout(TextLayout layout, float left, float top)
    {
        var toScreen = Matrix3x2.CreateTranslation(left, top) * Matrix3x2.CreateScale(_pixelsToScreen);
        TextDrawer.Draw(_atlases, layout, toScreen, 1f, Raylib_cs.Color.White); // one unit is one drawable pixel
    }

    private void Clip(Rect rect, Action draw)
    {
        _scissors.Push(rect.X * _pixelsToScreen.X, rect.Y * _pixelsToScreen.Y, rect.Width * _pixelsToScreen.X, rect.Height * _pixelsToScreen.Y);
        try { draw(); }
        finally { _scissors.Pop(); }
    }
}
