using System.Numerics;
using Qmx.Engine.Input;
using Qmx.Engine.Raylib.Native;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Qmx.Engine.Raylib.Input;

/// <summary>
/// Reads the OS input Raylib collected for this frame: the mouse's left button as pointer 0 (hovering
/// when up; every press and release is seen, one change a frame), further touch points where the platform reports them, the wheel, typed characters,
/// editing keys (with key repeat) and the clipboard on paste. Positions become engine screen pixels:
/// origin at the bottom left, y up, at the drawable's pixel density.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyboardKey Key, KeyCode Code)[] EditingKeys =
    [
        (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Tab, KeyCode.Tab),
        (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return), (KeyboardKey.Escape, KeyCode.Escape),
        (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Up, KeyCode.UpArrow),
        (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
        (KeyboardKey.F1, KeyCode.F1), (KeyboardKey.W, KeyCode.W),
        (KeyboardKey.F2, KeyCode.F2), (KeyboardKey.F3, KeyCode.F3), (KeyboardKey.F5, KeyCode.F5),
    ];

    private static readonly (KeyboardKey Key, KeyCode Code)[] ShortcutKeys =
    [
        (KeyboardKey.A, KeyCode.SelectAll), (KeyboardKey.C, KeyCode.Copy), (KeyboardKey.V, KeyCode.Paste), (KeyboardKey.X, KeyCode.Cut),
    ];

    /// <summary>Whether the last poll saw F11 or Alt+Enter (the host switches the window to the whole screen).</summary>
    public bool FullscreenAsked { get; private set; }

    public void Poll(InputFrame frame)
    {
        var scale = PixelScale();
        int height = GetRenderHeight();
        // One button change per frame, in the order they happened, so a press released within one
        // frame is still seen pressed for a frame; with no change waiting, the button's state now.
        MouseButtonEvents.EnsureInstalled();
        bool down;
        Vector2 mouse;
        if (MouseButtonEvents.TryTake(out bool changedTo, out var changedAt))
            (down, mouse) = (changedTo, changedAt * scale);
        else
            (down, mouse) = (IsMouseButtonDown(MouseButton.Left), GetMousePosition() * scale);
        frame.Pointers.Add(new PointerSample(0, new Vector2(mouse.X, height - mouse.Y), down));

        // On touch screens Raylib also reports fingers; the first is the mouse above, the rest follow.
        int touches = GetTouchPointCount();
        for (int i = 1; i < touches; i++)
        {
            var p = GetTouchPosition(i) * scale;
            frame.Pointers.Add(new PointerSample(GetTouchPointId(i) + 1, new Vector2(p.X, height - p.Y), true));
        }

        frame.Scroll = GetMouseWheelMoveV();

        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (c >= 0x20 && c != 0x7F)
                frame.Text.Append(char.ConvertFromUtf32(c));

        // Presses come from Raylib's queue, so a tap pressed and released within one frame still counts.
        bool control = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl)
                    || IsKeyDown(KeyboardKey.LeftSuper) || IsKeyDown(KeyboardKey.RightSuper);
        // F11 and Alt+Enter are the window's (full screen), not keys for the content. Alt counts when
        // it is held now or was pressed earlier in this frame's queue (a quick chord is over by now).
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        FullscreenAsked = false;
        for (var key = (KeyboardKey)GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)GetKeyPressed())
        {
            alt |= key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt;
            if (Hosting.FullscreenKeys.Asked(key == KeyboardKey.F11, key is KeyboardKey.Enter or KeyboardKey.KpEnter, alt))
            {
                FullscreenAsked = true;
                continue;
            }
            if (Map(EditingKeys, key) is { } editing)
                frame.Keys.Add(editing);
            else if (control && Map(ShortcutKeys, key) is { } shortcut)
            {
                frame.Keys.Add(shortcut);
                if (shortcut == KeyCode.Paste)
                    frame.Clipboard = Clipboard.GetText();
            }
        }
        foreach (var (key, code) in EditingKeys)
            if (IsKeyPressedRepeat(key) && !(alt && code == KeyCode.Return))
                frame.Keys.Add(code);
    }

    private static KeyCode? Map((KeyboardKey Key, KeyCode Code)[] table, KeyboardKey key)
    {
        foreach (var (k, code) in table)
            if (k == key)
                return code;
        return null;
    }

    /// <summary>Drawable pixels per screen unit (1 except on high-DPI screens).</summary>
    private static Vector2 PixelScale()
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        return w == 0 || h == 0 ? Vector2.One : new Vector2(GetRenderWidth() / (float)w, GetRenderHeight() / (float)h);
    }
}
