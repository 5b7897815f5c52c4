using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Qmx.Engine.Raylib.Native;
using static Raylib_cs.Raylib;

namespace Qmx.Engine.Raylib.Window;

/// <summary>
/// Waiting for the window system: <see cref="Wait"/> sleeps in its own event wait until an event
/// arrives (input, a resize, an expose) or the time is up, handling what arrives as the frame's poll
/// does; <see cref="TakeExposed"/> tells whether part of the window was uncovered and must be drawn
/// again. Where the window library's functions cannot be reached (see <see cref="RaylibInternals"/>),
/// waiting is a plain sleep and exposes are not heard.
/// </summary>
public static unsafe class WindowEvents
{
    private static delegate* unmanaged[Cdecl]<double, void> _waitTimeout;
    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, nint> _setRefresh;
    private static bool _searched;
    private static nint _hookedWindow;
    private static bool _exposed;

    /// <summary>Whether waits end at the first event (false: they sleep the whole time).</summary>
    public static bool WakesOnEvents
    {
        get
        {
            Search();
            return _waitTimeout != null;
        }
    }

    /// <summary>
    /// Waits up to <paramref name="seconds"/> for the next window event, handling the events that
    /// arrive; returns at once when one is already queued.
    /// </summary>
    public static void Wait(double seconds)
    {
        if (seconds <= 0)
            return;
        Search();
        HookExpose();
        if (_waitTimeout != null)
            _waitTimeout(seconds);
        else
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }

    /// <summary>True once after the window system asked for the window's content again (uncovered, restored).</summary>
    public static bool TakeExposed()
    {
        HookExpose();
        bool exposed = _exposed;
        _exposed = false;
        return exposed;
    }

    private static void Search()
    {
        if (_searched)
            return;
        _searched = true;
        try
        {
            if (RaylibInternals.Find("glfwWaitEventsTimeout", "glfwSetWindowRefreshCallback") is [var wait, var refresh])
            {
                _waitTimeout = (delegate* unmanaged[Cdecl]<double, void>)wait;
                _setRefresh = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, nint>)refresh;
            }
        }
        catch (Exception e) when (RaylibInternals.IsReadFailure(e))
        {
            Log.Warning($"Window: waits for the next frame do not wake on input ({e.Message})");
        }
    }

    private static void HookExpose()
    {
        Search();
        nint window = (nint)GetWindowHandle();
        if (_setRefresh == null || window == 0 || window == _hookedWindow)
            return;
        _hookedWindow = window;
        _setRefresh(window, &OnRefresh);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window) => _exposed = true;
}
