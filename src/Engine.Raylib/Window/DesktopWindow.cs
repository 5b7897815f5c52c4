using System.Numerics;
using Qmx.Engine.Imaging;
using Qmx.Engine.Raylib.Native;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Qmx.Engine.Raylib.Window;

/// <summary>
/// The one native window of the process and its GL context. Opening it checks for a display first
/// and fails with <see cref="DisplayUnavailableException"/> (a message a user can act on) instead of
/// letting GLFW crash. Raylib allows a single window per process, so so does this class.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static DesktopWindow? s_open;

    private DesktopWindow(WindowSettings settings)
    {
        Settings = settings;
    }

    public WindowSettings Settings { get; }

    /// <summary>The window that is open in this process, if any.</summary>
    public static DesktopWindow? Current => s_open;

    public bool IsOpen => s_open == this;

    /// <summary>Size in screen units (what the mouse reports).</summary>
    public int Width => GetScreenWidth();
    public int Height => GetScreenHeight();

    /// <summary>Size of the drawable in pixels (larger than Width/Height on high-DPI screens).</summary>
    public int RenderWidth => GetRenderWidth();
    public int RenderHeight => GetRenderHeight();

    public Vector2 DpiScale => GetWindowScaleDPI();

    /// <summary>Bits of stencil the default framebuffer has (graphic masks need at least 1).</summary>
    public int StencilBits { get; private set; }

    public bool CloseRequested => WindowShouldClose();
    public bool IsMinimized => IsWindowMinimized();
    public bool IsFocused => IsWindowFocused();
    public bool WasResized => IsWindowResized();

    /// <summary>
    /// Whether Raylib keeps the loop going while the window is minimised (off: it waits for the
    /// window to come back inside the frame's event poll).
    /// </summary>
    public bool RunsInBackground
    {
        get => IsWindowState(ConfigFlags.AlwaysRunWindow);
        set
        {
            if (value == RunsInBackground)
                return;
            if (value)
                SetWindowState(ConfigFlags.AlwaysRunWindow);
            else
                ClearWindowState(ConfigFlags.AlwaysRunWindow);
        }
    }

    public static DesktopWindow Open(WindowSettings settings)
    {
        if (DisplayProbe.Problem() is { } problem)
            throw new DisplayUnavailableException(problem);
        if (s_open is not null)
            throw new InvalidOperationException("the window is already open; this process can have only one");

        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.AlwaysRunWindow;
        if (settings.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        if (settings.HighDpi) flags |= ConfigFlags.HighDpiWindow;
        if (settings.Msaa) flags |= ConfigFlags.Msaa4xHint;
        // A window that is placed or sized after it opens stays hidden until it is, so it does not jump.
        bool place = settings.Position is not null || settings.Fullscreen || settings.FitToMonitor;
        if (settings.Hidden || place) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        InitWindow(Math.Max(1, settings.Width), Math.Max(1, settings.Height), settings.Title);
        if (!IsWindowReady())
            throw new DisplayUnavailableException(
                "The window could not be opened: the display refused an OpenGL 3.3 context. " +
                "Check the graphics driver (Mesa's software renderer works), or run with --headless.");

        SetExitKey(KeyboardKey.Null); // Escape belongs to the content (back button), not to Raylib
        if (settings.Resizable)
            SetWindowMinSize(Math.Min(settings.MinWidth, settings.Width), Math.Min(settings.MinHeight, settings.Height));
        SetTargetFPS(settings.VSync ? 0 : Math.Max(0, settings.TargetFps));

        var window = new DesktopWindow(settings);
        window.StencilBits = QueryStencilBits();
        s_open = window;
        if (place)
        {
            window.Place(settings);
            if (!settings.Hidden)
                ClearWindowState(ConfigFlags.HiddenWindow);
        }
        return window;
    }

    private void Place(WindowSettings settings)
    {
        var monitors = Monitors();
        if (settings.FitToMonitor && monitors.Count > 0)
        {
            var here = monitors[Math.Clamp(GetCurrentMonitor(), 0, monitors.Count - 1)];
            var (w, h) = WindowSizing.Fit(settings.Width, settings.Height, here, settings.MinWidth, settings.MinHeight);
            if (w != settings.Width || h != settings.Height)
            {
                Log.Info($"Window: {settings.Width}x{settings.Height} does not fit the monitor ({here.Width}x{here.Height} at {here.Scale:0.##}x); opening at {w}x{h}");
                SetWindowSize(w, h);
            }
        }
        if (settings.Position is { } p)
        {
            if (WindowSizing.Reachable(p.X, p.Y, GetScreenWidth(), monitors))
                SetWindowPosition(p.X, p.Y);
            else
                Log.Warning($"Window: the kept position ({p.X}, {p.Y}) is off every monitor; the desktop places the window");
        }
        if (settings.Fullscreen)
            ToggleFullscreen();
    }

    /// <summary>The desktop's monitors; the one the window is on carries the window's pixel density.</summary>
    public static IReadOnlyList<MonitorArea> Monitors()
    {
        int count = GetMonitorCount(), current = GetCurrentMonitor();
        var scale = GetWindowScaleDPI();
        var monitors = new List<MonitorArea>(count);
        for (int i = 0; i < count; i++)
        {
            var at = GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i), i == current && scale.X > 0 ? scale.X : 1f));
        }
        return monitors;
    }

    /// <summary>Whether the window fills its monitor (borderless, at the desktop's own resolution).</summary>
    public bool IsFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    private WindowPlacement? _windowed;

    /// <summary>
    /// Fills the monitor, or goes back to the window it was. Borderless rather than a video mode change:
    /// switching is instant and the desktop's other windows keep their places.
    /// </summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
            _windowed = Windowed();
        ToggleBorderlessWindowed();
    }

    /// <summary>The window's place, size and full-screen state now, to keep for the next run.</summary>
    public WindowPlacement Placement => IsFullscreen ? (_windowed ?? Windowed()) with { Fullscreen = true } : Windowed();

    private static WindowPlacement Windowed()
    {
        var at = GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight(), Fullscreen: false);
    }

    private static int QueryStencilBits()
    {
        // Core profiles reject GL_STENCIL_BITS; probe by writing and testing instead is overkill: the
        // framebuffer GLFW asks for has 8 bits by default, and a driver error leaves the value at 8.
        try
        {
            int bits = Gl.GetInteger(Gl.StencilBits);
            return bits > 0 ? bits : 8;
        }
        catch (DllNotFoundException)
        {
            return 0;
        }
    }

    public void SetTitle(string title) => SetWindowTitle(title);

    public void Resize(int width, int height) => SetWindowSize(width, height);

    /// <summary>Reads the whole drawn screen (call after drawing, before the frame ends) as straight RGBA.</summary>
    public PixelImage ReadScreen() => ScreenReader.Read();

    public void Dispose()
    {
        if (s_open != this)
            return;
        CloseWindow();
        s_open = null;
    }
}
