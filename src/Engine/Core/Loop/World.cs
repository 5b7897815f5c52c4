using System.Runtime.CompilerServices;
using Qmx.Engine.Audio;
using Qmx.Engine.Input;
using Qmx.Engine.Platform;
using Qmx.Engine.Prefs;
using Qmx.Engine.Text;

namespace Qmx.Engine;

/// <summary>
/// The running engine: the scene, the clocks, the devices, the main loop and the services the code
/// running in it finds through it. Everything that touches scene objects runs on the thread that
/// steps it; other threads hand work over with <see cref="MainThread"/>. Several worlds can live in
/// one process: each flow of work sees its own as <see cref="Current"/>.
/// </summary>
public sealed class World : IDisposable
{
    // The world this flow of work runs in. It follows the tasks and threads started from it.
    private sealed record FlowState(World? World);
    private static readonly AsyncLocal<FlowState?> s_flow = new();

    // The flow state last read on this thread, for the execution context it was read in: a context
    // never changes (setting any flow value makes a new one), so the same context means the same state.
    [ThreadStatic] private static ExecutionContext? t_readIn;
    [ThreadStatic] private static FlowState? t_read;

    private static FlowState? Flow
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var context = ExecutionContext.Capture();
            if (context is not null && ReferenceEquals(context, t_readIn))
                return t_read;
            var flow = s_flow.Value;
            t_readIn = context;
            t_read = flow;
            return flow;
        }
    }
    private readonly IClock _clock;
    private double _fixedAccumulator;
    private bool _disposed;
    private bool _gone; // torn down: no longer current anywhere
    private bool _quitSent;
    private double _realSeconds;
    private readonly Physics.MousePointer _mouse;

    /// <summary>At most this many fixed steps run in one frame, so a long frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>
    /// The world the running code belongs to: the one this flow of work made or stepped last (tasks
    /// and threads started from it inherit it); null when there is none or it is gone.
    /// </summary>
    public static World? Current => Flow?.World is { _gone: false } world ? world : null;

    /// <summary>The world this flow of work made, stepped or disposed last, if any (gone or not).</summary>
    internal static World? OfThisFlow => Flow?.World;

    /// <summary>The services of the running code's world; with no world current, none (and none can be added).</summary>
    internal static WorldServices CurrentServices
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Flow?.World is { _gone: false } world ? world.Services : WorldServices.None;
    }

    /// <summary>
    /// The services of this world, registered from its configuration as it is made and by its parts
    /// as they start; components find them through their own world.
    /// </summary>
    public WorldServices Services { get; } = new();

    public Time Time { get; }
    public Scene Scene { get; }
    public IDeviceFacts Device { get; }
    public Preferences Prefs { get; }
    public InputState Input { get; }
    public IAudioDevice Audio { get; }
    public IFontMetrics FontMetrics { get; }
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Draws a frame when set (the window backend); headless worlds leave it empty.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>
    /// Counts changes to what the screen shows (transforms, graphics, texts, active and enabled flags,
    /// objects made or destroyed, scripts asking for a redraw). A window host draws a frame only when
    /// it moved since the last frame drawn, or something else keeps the picture moving.
    /// </summary>
    public long VisibleChanges { get; private set; }

    /// <summary>Something the screen shows changed: the next frame draws.</summary>
    public void MarkVisibleChange() => VisibleChanges++;

    /// <summary>
    /// Asked as a frame reaches its drawing (after layout); false leaves the last picture on screen and
    /// skips drawing. Unset: every frame draws.
    /// </summary>
    public Func<bool>? DrawGate { get; set; }

    /// <summary>Whether the frame running now drew (false while <see cref="DrawGate"/> held it).</summary>
    public bool DrewThisFrame { get; private set; }

    /// <summary>Whether a routine waits for the end of this frame (it may read the picture drawn).</summary>
    public bool EndOfFrameAwaited => Routines.EndOfFrameCount > 0;

    /// <summary>True while <see cref="Step"/> is running.</summary>
    public bool InFrame { get; private set; }

    /// <summary>True while the application is paused (minimised).</summary>
    public bool IsPaused { get; private set; }

    public bool IsQuitting => _quitSent;

    /// <summary>Raised in the frame just before drawing, after late updates; the UI lays itself out here.</summary>
    public event Action? PreDraw;

    /// <summary>Raised as a frame starts, with its length in seconds (a session recorder keeps them).</summary>
    public event Action<double>? FrameStarting;

    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }
    internal TimedCallRunner TimedCalls { get; }

    /// <summary>The tweens of this world, advanced each frame after updates and routines.</summary>
    public Tweens.TweenRunner Tweens { get; }

    private World(WorldOptions options)
    {
        // Current while it is made, so what its parts log (a damaged preferences file) is its own.
        MakeCurrent();
        _clock = options.Clock ?? new SystemClock();
        Time = new Time(_clock);
        if (options.FixedDeltaTime is { } fixedStep) Time.FixedDeltaTime = fixedStep;
        Device = options.Device ?? new HeadlessDeviceFacts();
        Audio = options.Audio ?? new HeadlessAudioDevice();
        FontMetrics = options.FontMetrics ?? new HeadlessFontMetrics();
        Input = new InputState(options.InputSource ?? new ScriptedInput());
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        TimedCalls = new TimedCallRunner(this);
        Tweens = new Tweens.TweenRunner(this);
        Scene = new Scene(this);
        _mouse = new Physics.MousePointer(this);
        Prefs = new Preferences(options.PreferencesPath ?? Path.Combine(Device.PersistentDataPath, Preferences.DefaultFileName));
        if (options.Configuration is { } configuration)
            Configure(configuration);
    }

    /// <summary>
    /// Registers the services <paramref name="configuration"/> gives (a world made with one in its
    /// options has done this as it was made). Makes this world current.
    /// </summary>
    public void Configure(IWorldConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        ObjectDisposedException.ThrowIf(_disposed, this);
        MakeCurrent();
        configuration.RegisterServices(this);
    }

    /// <summary>
    /// A world with a manual clock (advanced by each <see cref="Step"/>), headless device facts in a
    /// fresh temporary data folder, headless audio, headless font metrics and scripted input.
    /// Options replace any of them. Becomes <see cref="Current"/>.
    /// </summary>
    public static World CreateHeadless(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        return Create(options with { Clock = options.Clock ?? new ManualClock() });
    }

    /// <summary>A world from explicit parts (the desktop client passes its backend's). Becomes <see cref="Current"/>.</summary>
    public static World Create(WorldOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var previous = s_flow.Value;
        try
        {
            return new World(options); // current from the start of its making
        }
        catch
        {
            s_flow.Value = previous;
            throw;
        }
    }

    /// <summary>The scripted input of a headless world.</summary>
    public ScriptedInput ScriptedInput => Input.Source as ScriptedInput
        ?? throw new InvalidOperationException("This world's input comes from a device, not a script");

    /// <summary>
    /// Runs one frame of <paramref name="frameSeconds"/> real seconds: posted work and input; fixed
    /// steps; updates; timed calls and routines; tweens; late updates; layout and drawing; end-of-frame
    /// routines; deferred destruction and scene loads. A manual clock moves by the frame's time.
    /// </summary>
    public void Step(double frameSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (InFrame) throw new InvalidOperationException("Step is not re-entrant");
        if (_clock is ManualClock manual) manual.Advance(Math.Max(0, frameSeconds));
        MakeCurrent();
        InFrame = true;
        try
        {
            FrameStarting?.Invoke(frameSeconds);
            Time.BeginFrame(frameSeconds);
            MainThread.Drain();
            Input.Poll();
            Audio.Update(Time.UnscaledDeltaTime);
            _mouse.Process();

            Lifecycle.RunPendingStarts();
            RunFixedSteps();

            Lifecycle.RunPendingStarts();
            Lifecycle.Updates.Run(static c => c.RunUpdate());

            TimedCalls.Run();
            Routines.ResumeWaiting();
            Tweens.Run();

            Lifecycle.LateUpdates.Run(static c => c.RunLateUpdate());

            try { PreDraw?.Invoke(); }
            catch (Exception e) { Log.Exception(e); }
            DrewThisFrame = false;
            if (Renderer is { } renderer && (DrawGate is not { } gate || gate()))
            {
                DrewThisFrame = true;
                try { renderer.Render(this); }
                catch (Exception e) { Log.Exception(e); }
            }

            Routines.ResumeEndOfFrame();
            Lifecycle.RunDeferredDestruction();
            Scene.RunPendingLoad();
            _realSeconds += Time.UnscaledDeltaTime;
            Prefs.SaveIfDue(_realSeconds);
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void Run(int frames, double frameSeconds = 1.0 / 60)
    {
        for (int i = 0; i < frames; i++) Step(frameSeconds);
    }

    private void RunFixedSteps()
    {
        _fixedAccumulator += Time.FrameDeltaTime;
        int steps = 0;
        Time.InFixedStep = true;
        try
        {
            while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-9 && steps < MaxFixedStepsPerFrame)
            {
                _fixedAccumulator -= Time.FixedDeltaTime;
                Time.AdvanceFixed();
                Lifecycle.FixedUpdates.Run(static c => c.RunFixedUpdate());
                steps++;
            }
            if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = Math.Min(_fixedAccumulator, Time.FixedDeltaTime);
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    public void NotifyPause(bool paused)
    {
        IsPaused = paused;
        Lifecycle.Broadcast(c => c.RunOnApplicationPause(paused));
        if (paused)
            Prefs.SavePendingNow(); // the system may end a paused app without a word
    }

    public void NotifyFocus(bool focused) => Lifecycle.Broadcast(c => c.RunOnApplicationFocus(focused));

    /// <summary>Tells every component the application is quitting and saves the preferences. Sent once.</summary>
    public void NotifyQuit()
    {
        if (_quitSent) return;
        _quitSent = true;
        Lifecycle.Broadcast(static c => c.RunOnApplicationQuit(), includeInactive: true);
        Prefs.TrySave();
    }

    /// <summary>Sends the quit notice if not yet sent, destroys the scene and releases the devices.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        NotifyQuit();
        _disposed = true;
        MakeCurrent(); // callbacks during teardown still see their world
        Lifecycle.DestroyAll();
        Routines.Clear();
        TimedCalls.Clear();
        Tweens.Clear();
        Audio.Dispose();
        if (Device is IDisposable d) d.Dispose();
        _gone = true;
        Services.Clear();
        if (s_flow.Value is { } flow && flow.World == this) s_flow.Value = null;
    }

    /// <summary>Makes this the current world of the calling flow of work.</summary>
    public void MakeCurrent()
    {
        if (s_flow.Value?.World != this)
            s_flow.Value = new FlowState(this);
    }
}
