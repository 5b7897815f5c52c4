using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Qmx.Engine.Raylib.Native;

/// <summary>
/// Every press and release of the mouse's left button, in order, as the window system delivers
/// them. Raylib only keeps the button's state at the end of its event poll, so a press released
/// before the poll ends (a fast click, a touchpad tap, a synthetic click) would leave no trace;
/// this listens at the window library's own button callback (found in Raylib's symbol table,
/// chained in front of Raylib's) and queues each change with the pointer position it happened at.
/// Where the hook cannot be placed, <see cref="Available"/> stays false and callers read the state.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int LeftButton = 0;

    private static readonly Queue<(bool Pressed, Vector2 Position)> Changes = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _chained;
    private static nint _setCallback;
    private static bool _searched;

    /// <summary>Whether button changes are being heard for the current window.</summary>
    public static bool Available { get; private set; }

    /// <summary>
    /// Puts the hook in front of Raylib's on its current window. Cheap, and called every frame: a
    /// window opened anew (tests open many) gets the hook on its first frame.
    /// </summary>
    public static void EnsureInstalled()
    {
        nint window = (nint)GetWindowHandle();
        if (window == 0)
            return;
        if (!_searched)
        {
            _searched = true;
            try
            {
                _setCallback = FindSetCallback() ?? 0;
            }
            catch (Exception e) when (RaylibInternals.IsReadFailure(e))
            {
                Log.Warning($"Input: mouse presses are read once per frame ({e.Message})");
            }
        }
        if (_setCallback == 0)
            return;
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)_setCallback;
        var previous = set(window, &OnButton);
        if ((nint)previous == (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton)
            return; // already ours
        Changes.Clear();
        _chained = previous;
        Available = previous != null;
        if (!Available)
            set(window, null); // Raylib heard nothing there: leave the window as it was
    }

    /// <summary>The oldest change not yet taken, if any.</summary>
    public static bool TryTake(out bool pressed, out Vector2 position)
    {
        if (Changes.TryDequeue(out var change))
        {
            (pressed, position) = change;
            return true;
        }
        (pressed, position) = (false, default);
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Called on the main thread inside Raylib's event poll; Raylib's own position is current here.
        if (button == LeftButton && action is 0 or 1)
        {
            Changes.Enqueue((action == 1, GetMousePosition()));
            if (Changes.Count > 64)
                Changes.Dequeue();
        }
        if (_chained != null)
            _chained(window, button, action, mods);
    }

    /// <summary>
    /// The address of the window library's set-mouse-button-callback inside the loaded Raylib, checked
    /// against an exported function so a library laid out differently is never called into.
    /// </summary>
    private static nint? FindSetCallback() => RaylibInternals.Find("glfwSetMouseButtonCallback")?[0];
}
