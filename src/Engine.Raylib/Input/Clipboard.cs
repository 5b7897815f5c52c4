/*
 * Passes text to and from the OS clipboard through Raylib, turning null into an empty string both
 * ways and a failed read into a logged warning.
 */
using static Raylib_cs.Raylib;

namespace Qmx.Engine.Raylib.Input;

/// <summary>The OS clipboard's text (needs the window open).</summary>
public static class Clipboard
{
    public static string GetText()
    {
        try
        {
            return GetClipboardText_() ?? "";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Clipboard: could not read the clipboard ({e.Message})");
            return "";
        }
    }

    public static void SetText(string text) => SetClipboardText(text ?? "");

    private static unsafe string? GetClipboardText_()
    {
        sbyte* p = GetClipboardText();
        // Counts bytes up to the terminating zero, then decodes them as UTF-8.
        return p == null ? null : new string(p, 0, System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)p).Length, System.Text.Encoding.UTF8);
    }
}
