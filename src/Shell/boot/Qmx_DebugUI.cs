using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Overlay;

namespace Qmx.Shell.Boot;

/// <summary>
/// The on-screen debug console: one free line at the top (<see cref="LogInfo"/>) and the error
/// lines the engine logged, in a scrolling view once there is one. Collects from before its first
/// frame; draws only while <see cref="Visible"/>.
/// </summary>
public sealed class Qmx_DebugUI : Component, IOverlay
{
    /// <summary>Errors are kept to the last part once they grow past this.</summary>
    public const int MaxErrorLogLength = 50000;
    public const int KeptErrorLogLength = 10000;

    private sealed class FreeLine
    {
        public string Value = "";
    }

    /// <summary>The free line of the current world, set by the UI API's "Qmx_Log" and by the login callback.</summary>
    public static string LogInfo
    {
        get => WorldServices.Current.Get<FreeLine>()?.Value ?? "";
        set => WorldServices.Current.GetOrAdd<FreeLine>().Value = value ?? "";
    }

    // The free line of the console's own world, found once.
    private FreeLine? _freeLine;
    private FreeLine OwnFreeLine => _freeLine ??= World.Services.GetOrAdd<FreeLine>();

    public string errorLog = "";
    private Vector2 _scroll;
    private IDisposable? _subscription;

    /// <summary>Whether the console is drawn (the client's debug option, or its toggle key).</summary>
    public bool Visible { get; set; } = true;

    public bool IsShowing => Visible;

    protected override void Awake()
    {
        _subscription = Log.Subscribe(Collect);
        Overlays.Add(World, this);
    }

    /// <summary>F1 shows or hides the console.</summary>
    protected override void Update()
    {
        if (World.Input.GetKeyDown(Qmx.Engine.Input.KeyCode.F1))
            Visible = !Visible;
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        _subscription = null;
        Overlays.Remove(World, this);
    }

    /// <summary>Adds one log entry: warnings and plain lines are ignored; errors, assertions and exceptions are kept.</summary>
    public void Collect(LogEntry entry)
    {
        if (entry.Level is LogLevel.Info or LogLevel.Warning)
            return;
        if (errorLog.Length > MaxErrorLogLength)
            errorLog = errorLog[^KeptErrorLogLength..];
        errorLog += entry.StackTrace + entry.Message;
    }

    public void DrawOverlay(IOverlayCanvas canvas, int screenWidth, int screenHeight)
    {
        if (!Visible || screenHeight <= 0)
            return;
        float w = screenWidth, h = screenHeight;

        float u = h / 60;
        float v = h / 500;
        canvas.Label(new Rect(20 * u, 10 * u, (w * 60 / h - 20) * u, 50 * u), OwnFreeLine.Value, (int)(14 * v));

        // An empty error view would only be a dark box over the hall (its marquee): it opens with the first error.
        if (errorLog.Length == 0)
            return;
        var view = new Rect(20 * v, 100 * v, (w * 500 / h - 40) * v, 300 * v);
        _scroll = canvas.ScrollText(view, _scroll, errorLog, (int)(14 * v));
    }
}
