using System.Runtime.InteropServices;
using Qmx.Engine.Platform;

namespace Qmx.Engine.Raylib.Window;

/// <summary>
/// Keeps the screen awake while its world asks for it (<see cref="ScreenSleep.NeverSleep"/>) by resetting the X
/// server's idle timer now and then, as video players do. It uses a connection of its own to the
/// display, so it needs nothing from the window library. Where there is no X server (a pure
/// Wayland session) it says so once and does nothing. Windows is told the display is in use
/// (SetThreadExecutionState), which resets its idle timers the same way.
/// </summary>
public sealed partial class ScreenSaverInhibitor : IDisposable
{
    /// <summary>Well below the shortest idle time a desktop offers (one minute).</summary>
    public static readonly TimeSpan ResetPeriod = TimeSpan.FromSeconds(20);

    private IntPtr _display;
    private bool _unavailable;
    private double _lastReset = double.NegativeInfinity;

    /// <summary>Idle-timer resets sent so far.</summary>
    public int Resets { get; private set; }

    /// <summary>Called every frame with the world's wish and the host's clock; resets the timer when it is due.</summary>
    public void Tick(bool neverSleep, double nowSeconds)
    {
        if (!neverSleep || _unavailable || nowSeconds - _lastReset < ResetPeriod.TotalSeconds)
            return;
        _lastReset = nowSeconds;
        if (OperatingSystem.IsWindows())
        {
            SetThreadExecutionState(DisplayRequired | SystemRequired);
            Resets++;
            return;
        }
        if (_display == IntPtr.Zero && !Connect())
            return;
        XResetScreenSaver(_display);
        XFlush(_display);
        Resets++;
    }

    private bool Connect()
    {
        try
        {
            _display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _display = IntPtr.Zero;
        }
        if (_display != IntPtr.Zero)
            return true;
        _unavailable = true;
        Log.Warning("Screen: no X display to keep awake; the system's sleep setting holds");
        return false;
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
            XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    private const uint SystemRequired = 0x1, DisplayRequired = 0x2;

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XResetScreenSaver(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
