namespace Qmx.Engine.Overlay;

/// <summary>
/// Immediate-mode drawing over everything else, in screen pixels. The window backend implements it;
/// a headless run records nothing.
/// </summary>
public interface IOverlayCanvas
{
    /// <summary>A single-line label clipped to its rectangle.</summary>
    void Label(Rect rect, string text, int fontSize);

    /// <summary>
    /// A scrolling view of a long, multi-line text. Returns the scroll position after the
    /// user's wheel or drag input of this frame.
    /// </summary>
    System.Numerics.Vector2 ScrollText(Rect rect, System.Numerics.Vector2 scroll, string text, int fontSize);

    /// <summary>A dark, half-transparent panel behind text that must stay readable over any scene.</summary>
    void Panel(Rect rect) { }

    /// <summary>How wide one line of the text is at the size, as <see cref="Label"/> and <see cref="ScrollText"/> draw it.</summary>
    float TextWidth(string text, int fontSize) => text.Length * fontSize * 0.6f;

    /// <summary>From one line's top to the next in <see cref="ScrollText"/> at the size.</summary>
    float LineStep(int fontSize) => fontSize * 1.2f;
}
