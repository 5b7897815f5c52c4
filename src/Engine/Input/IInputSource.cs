using System.Numerics;
using System.Text;

namespace Qmx.Engine.Input;

/// <summary>One pointer as the device sees it now: id 0 is the mouse's left button (or the first finger).</summary>
public readonly record struct PointerSample(int Id, Vector2 Position, bool Pressed);

/// <summary>What the input device reports for one frame; the world reuses one instance.</summary>
public sealed class InputFrame
{
    /// <summary>Pointers now present (pressed, or hovering for a mouse). Screen pixels, origin bottom-left, y up.</summary>
    public List<PointerSample> Pointers { get; } = new(4);

    /// <summary>Wheel movement since the last frame (y positive: away from the user).</summary>
    public Vector2 Scroll { get; set; }

    /// <summary>Characters typed since the last frame.</summary>
    public StringBuilder Text { get; } = new();

    /// <summary>Editing keys pressed since the last frame, in order.</summary>
    public List<KeyCode> Keys { get; } = new();

    /// <summary>Text the OS pasted for a <see cref="KeyCode.Paste"/> (the backend reads the clipboard).</summary>
    public string? Clipboard { get; set; }

    public void Clear()
    {
        Pointers.Clear();
        Scroll = Vector2.Zero;
        Text.Clear();
        Keys.Clear();
        Clipboard = null;
    }
}

/// <summary>Where input comes from: the window backend reads the OS, tests script it.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> (already cleared) with the state at the start of this frame.</summary>
    void Poll(InputFrame frame);
}
