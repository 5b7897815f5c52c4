using System.Diagnostics;
using Qmx.Engine.Audio;
using Qmx.Engine.Fonts;
using Qmx.Engine.Imaging;
using Qmx.Engine.Platform;
using Qmx.Engine.Raylib.Audio;
using Qmx.Engine.Raylib.Input;
using Qmx.Engine.Raylib.Rendering;
using Qmx.Engine.Raylib.Window;
using static Raylib_cs.Raylib;

namespace Qmx.Engine.Raylib.Hosting;

/// <summary>
/// The desktop program's frame loop: one window, one world, the renderer, the sound device and the
/// OS input. Each frame polls the window, steps the world by the real time since the last frame
/// (the world draws through <see cref="SceneRenderer"/> in its drawing phase) and presents. A frame
/// in which nothing visible changed draws nothing (<see cref="DrawOnlyChanges"/>): the last picture
/// stays on screen, and between frames the loop waits in the window system's event wait, so input
/// wakes it at once.
/// Minimising pauses the app, restoring resumes it, closing the window quits it (components hear
/// about all three). When the app may not run in the background (<see cref="BackgroundRunning"/>),
/// real-time frames are held while the window is minimised or unfocused. Open with
/// <see cref="Open"/>, then <see cref="Run"/>.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly Stopwatch _clock = new();
    private double _lastFrame;
    private bool _quitRequested, _wasMinimized, _wasFocused = true, _disposed;

    private readonly bool _ownsWindow;
    private readonly ScreenSaverInhibitor _screenSaver = new();

    private FrameRatePolicy? _pacing;
    private RaylibInputSource? _osInput; // the OS input, when the world reads it (not a replay's)
    private System.Numerics.Vector2 _lastMouse;
    private int _lastWidth, _lastHeight;

    private DesktopHost(DesktopWindow window, World world, SceneRenderer renderer, IAudioDevice audio, bool ownsWindow)
    {
        _ownsWindow = ownsWindow;
        Window = window;
        World = world;
        Renderer = renderer;
        Audio = audio;
    }

    public DesktopWindow Window { get; }
    public World World { get; }
    public SceneRenderer Renderer { get; }
    public IAudioDevice Audio { get; }

    /// <summary>True when sound goes to a real device (false: the headless device stands in).</summary>
    public bool HasSoundDevice => Audio is RaylibAudioDevice;

    /// <summary>Keeps the screen awake while the app asks for it.</summary>
    public ScreenSaverInhibitor ScreenSaver => _screenSaver;

    /// <summary>Frames run so far (drawn or not).</summary>
    public long Frames { get; private set; }

    /// <summary>Frames that drew (the others left the last picture on screen).</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>
    /// Draws a frame only when something visible changed since the last one drawn (the world's
    /// <see cref="World.VisibleChanges"/>), a tween runs or an overlay shows, a routine waits for the
    /// frame's end (it may read the picture), the window was resized, exposed, refocused or restored,
    /// or <see cref="Redraw"/> asked. On by default; off, every frame draws.
    /// </summary>
    public bool DrawOnlyChanges { get; set; } = true;

    /// <summary>Makes the next frame draw even when nothing visible changed.</summary>
    public void Redraw() => _redrawAsked = true;

    private long _drawnChanges = -1;
    private bool _overlaysDrawn;
    private long _timedBindings;
    private int _drawnWidth, _drawnHeight;
    private bool _redrawAsked, _capturing;

    /// <summary>
    /// Frames per second of a window left alone (see <see cref="FrameRatePolicy"/>); 0 keeps the full
    /// rate all the time. Applies to <see cref="RunFrame()"/>; frames run with a chosen time are never held.
    /// </summary>
    public int CalmFps { get; set; }

    /// <summary>
    /// While set, <see cref="RunFrame()"/> runs short frames (<see cref="HurriedFrameSeconds"/>) instead
    /// of the target rate or the calm pacing: for work the player waits on that moves on a frame at a
    /// time (the start-up). The world still steps by the real time between frames.
    /// </summary>
    public bool Hurry { get; set; }

    /// <summary>The shortest frame while hurrying: short frames, but not a processor spun for nothing.</summary>
    public const double HurriedFrameSeconds = 0.002;

    private bool _hurried;

    /// <summary>Asks for full-rate frames from now on for a while, as the player's input does (something moves fast).</summary>
    public void KeepFullRate() => _pacing?.Activity(_clock.Elapsed.TotalSeconds);

    /// <summary>F11 and Alt+Enter switch the window between filling the screen and its own size (on by default).</summary>
    public bool FullscreenKeys { get; set; } = true;

    /// <summary>Real seconds the last frame took, measured by the host (Raylib's own FPS is unreliable on software GL).</summary>
    public double LastFrameSeconds { get; private set; }

    /// <summary>
    /// Opens the window and builds the world on it. Parts the caller leaves out of
    /// <paramref name="options"/> get the desktop's: Raylib audio (or the headless device with a
    /// warning), OS input and Skia font metrics. Throws <see cref="DisplayUnavailableException"/>
    /// when there is no display.
    /// </summary>
    public static DesktopHost Open(WindowSettings settings, WorldOptions? options = null)
    {
        var window = DesktopWindow.Open(settings);
        try
        {
            return Create(window, options, ownsWindow: true);
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A new world on a window that is already open (tests run many worlds in one window). Disposing
    /// the host leaves the window open.
    /// </summary>
    public static DesktopHost Attach(DesktopWindow window, WorldOptions? options = null)
    {
        if (!window.IsOpen)
            throw new InvalidOperationException("the window is closed");
        return Create(window, options, ownsWindow: false);
    }

    private static DesktopHost Create(DesktopWindow window, WorldOptions? options, bool ownsWindow)
    {
        options ??= new WorldOptions();
        var settings = window.Settings;
        {
            IAudioDevice audio = options.Audio
                ?? (settings.Audio ? RaylibAudioDevice.TryOpen() : null) as IAudioDevice
                ?? new HeadlessAudioDevice();
            var metrics = options.FontMetrics as SkiaFontMetrics ?? new SkiaFontMetrics();
            var input = options.InputSource ?? new RaylibInputSource();
            var world = World.Create(options with
            {
                Audio = audio,
                InputSource = input,
                FontMetrics = options.FontMetrics ?? metrics,
            });
            var renderer = new SceneRenderer(metrics);
            world.Renderer = renderer;
            world.Device.ScreenWidth = window.RenderWidth;
            world.Device.ScreenHeight = window.RenderHeight;
            var host = new DesktopHost(window, world, renderer, audio, ownsWindow) { _osInput = input as RaylibInputSource };
            world.DrawGate = host.BeginDrawingIfChanged;
            SetTargetFPS(0); // the host paces frames itself, waiting in the window system's event wait
            return host;
        }
    }

    /// <summary>Asks the loop to end after the current frame (like closing the window).</summary>
    public void RequestQuit() => _quitRequested = true;

    public bool QuitRequested => _quitRequested || Window.CloseRequested;

    /// <summary>Runs frames until the window closes or <see cref="RequestQuit"/>; then tells the app it quits.</summary>
    public void Run()
    {
        while (!QuitRequested)
            RunFrame();
        World.NotifyQuit();
    }

    /// <summary>How long a held frame waits before it looks at the window again.</summary>
    private static readonly TimeSpan HeldFramePause = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// Runs one frame with the real time since the previous one (the first frame counts one target
    /// frame). Returns false when the frame was held because the app is in the background and may
    /// not run there: the world did not step.
    /// </summary>
    public bool RunFrame()
    {
        if (!_clock.IsRunning)
            _clock.Start();
        if (HoldInBackground())
        {
            _lastFrame = _clock.Elapsed.TotalSeconds; // coming back does not count the time away
            return false;
        }
        PaceFrames();
        double now = _clock.Elapsed.TotalSeconds;
        double dt = Frames == 0 ? 1.0 / Math.Max(1, Window.Settings.TargetFps) : now - _lastFrame;
        _lastFrame = now;
        RunFrame(Math.Min(dt, 0.25)); // a stall (breakpoint, window drag) does not fast-forward the game
        NoteActivity();
        return true;
    }

    // Frames wait for their time in the window system's event wait, so input arriving meanwhile
    // starts the next frame at once. While hurrying frames are short; a window left alone runs at the
    // calm rate (see FrameRatePolicy).
    private void PaceFrames()
    {
        if (Hurry)
            _hurried = true;
        else if (_hurried)
        {
            _hurried = false;
            _pacing?.Activity(_clock.Elapsed.TotalSeconds); // the full rate follows a hurried start
        }
        double now = _clock.Elapsed.TotalSeconds;
        double wait = _lastFrame + FrameInterval(now) - now;
        if (Frames > 0 && wait > 0.0005)
            WindowEvents.Wait(wait);
    }

    private double FrameInterval(double now)
    {
        if (Hurry)
            return HurriedFrameSeconds;
        int target = Window.Settings.TargetFps;
        if (CalmFps > 0 && !Window.Settings.VSync)
        {
            int full = target > 0 ? target : 60;
            if (_pacing is null || _pacing.CalmFps != Math.Min(CalmFps, full) || _pacing.FullFps != full)
            {
                _pacing = new FrameRatePolicy(full, CalmFps);
                _pacing.Activity(now);
            }
            return _pacing.Interval(now);
        }
        _pacing = null;
        if (Window.Settings.VSync && _lastDrew)
            return 0; // presenting waited for the display
        return 1.0 / (target > 0 ? target : 60); // no target: undrawn frames still do not spin
    }

    private bool _lastDrew;

    private void NoteActivity()
    {
        if (_pacing is null)
            return;
        var input = World.Input;
        bool resized = Window.RenderWidth != _lastWidth || Window.RenderHeight != _lastHeight;
        // Tweens move things fast (a card dealt, a panel sliding in): they get the full rate too.
        bool active = input.MousePosition != _lastMouse || input.TouchCount > 0 || input.ScrollDelta != System.Numerics.Vector2.Zero
                      || input.Keys.Count > 0 || input.TypedText.Length > 0 || resized || World.Tweens.ActiveCount > 0;
        _lastMouse = input.MousePosition;
        (_lastWidth, _lastHeight) = (Window.RenderWidth, Window.RenderHeight);
        if (active)
            _pacing.Activity(_clock.Elapsed.TotalSeconds);
    }

    private bool HoldInBackground()
    {
        bool enabled = BackgroundRunning.EnabledIn(World);
        Window.RunsInBackground = enabled;
        if (enabled)
            return false;
        TrackWindowState();
        if (!_wasMinimized && _wasFocused)
            return false;
        PollInputEvents(); // keeps hearing the window, so focus coming back ends the hold
        WindowEvents.Wait(HeldFramePause.TotalSeconds); // focus coming back wakes it
        return true;
    }

    /// <summary>Runs one frame with a chosen frame time (tests and recordings).</summary>
    public void RunFrame(double frameSeconds) => RunFrame(frameSeconds, capture: false);

    /// <summary>Runs one frame with a chosen frame time and returns what it drew (read before presenting); it always draws.</summary>
    public PixelImage RunFrameAndCapture(double frameSeconds) => RunFrame(frameSeconds, capture: true)!;

    private bool OverlaysShowing()
    {
        var overlays = Overlay.Overlays.ActiveIn(World);
        for (int i = 0; i < overlays.Count; i++)
            if (overlays[i].IsShowing)
                return true;
        return false;
    }

    // Asked by the world as the frame reaches its drawing: begins drawing when the picture must change.
    private bool BeginDrawingIfChanged()
    {
        bool exposed = WindowEvents.TakeExposed();
        int width = Window.RenderWidth, height = Window.RenderHeight;
        bool draw = !DrawOnlyChanges || _capturing || _redrawAsked || exposed
                    || World.VisibleChanges != _drawnChanges || width != _drawnWidth || height != _drawnHeight
                    || World.Tweens.ActiveCount > 0 || World.EndOfFrameAwaited;
        // An overlay that shows draws each frame; one that stopped showing is drawn away once.
        bool overlays = OverlaysShowing();
        draw |= overlays || _overlaysDrawn;
        if (!draw)
            return false;
        _overlaysDrawn = overlays;
        _redrawAsked = false;
        _drawnChanges = World.VisibleChanges;
        (_drawnWidth, _drawnHeight) = (width, height);
        BeginDrawing();
        Renderer.BeginFrame(Window);
        return true;
    }

    private PixelImage? RunFrame(double frameSeconds, bool capture)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var start = _clock.Elapsed.TotalSeconds;
        TrackWindowState();
        _screenSaver.Tick(ScreenSleep.NeverSleepIn(World), start);
        _capturing = capture;
        World.Step(frameSeconds);
        _capturing = false;
        _lastDrew = World.DrewThisFrame;
        PixelImage? picture = null;
        if (_lastDrew)
        {
            Renderer.EndFrame();
            if (MaterialBinder.TimedBindings != _timedBindings)
                _redrawAsked = true; // a shader animated by the clock drew: its picture moves on by itself
            _timedBindings = MaterialBinder.TimedBindings;
        }
        if (FullscreenKeys && _osInput is { FullscreenAsked: true })
            Window.ToggleFullscreen(); // the next frame is drawn at the new size
        if (_lastDrew)
        {
            picture = capture ? ScreenReader.Read() : null;
            EndDrawing(); // presents, then collects the OS events for the next frame
            FramesDrawn++;
        }
        else
            PollInputEvents(); // the last picture stays; the OS events are still collected
        Frames++;
        LastFrameSeconds = _clock.Elapsed.TotalSeconds - start;
        return picture;
    }

    private void TrackWindowState()
    {
        World.Device.ScreenWidth = Window.RenderWidth;
        World.Device.ScreenHeight = Window.RenderHeight;
        bool minimized = Window.IsMinimized;
        if (minimized != _wasMinimized)
        {
            _wasMinimized = minimized;
            _redrawAsked = true;
            World.NotifyPause(minimized);
        }
        bool focused = Window.IsFocused;
        if (focused != _wasFocused)
        {
            _wasFocused = focused;
            _redrawAsked = true;
            World.NotifyFocus(focused);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_ownsWindow && Frames > 0)
            Log.Info($"Window: {Frames} frames run, {FramesDrawn} drawn");
        World.Dispose(); // sends the quit notice if the loop did not, releases audio
        Renderer.Dispose();
        _screenSaver.Dispose();
        if (_ownsWindow)
            Window.Dispose();
    }
}
