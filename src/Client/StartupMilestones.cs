using System.Diagnostics;
using System.Globalization;
using Qmx.Engine;
using Qmx.Scripting;

namespace Qmx.Client;

/// <summary>
/// Logs the moments start-up timing cares about, once per process: the frame in which the scripts
/// started ("Main" called) and, when asked, the first frame that drew a given screen under
/// "main/Canvas". Benchmarks and launch scripts wait for these lines.
/// </summary>
public sealed class StartupMilestones : IDisposable
{
    public const string ScriptsStartedLine = "Client: scripts started (\"Main\" called)";
    public const string CanvasPath = "main/Canvas";

    private readonly World _world;
    private readonly string? _screen;
    private bool _scriptsReported;
    private bool _screenInFrame;
    private bool _screenReported;
    private bool _subscribed;

    /// <param name="screen">A path under "main/Canvas" ("lobby"); null to watch the scripts only.</param>
    public StartupMilestones(World world, string? screen)
    {
        _world = world;
        _screen = string.IsNullOrEmpty(screen) ? null : screen;
        _screenReported = _screen is null;
        _world.PreDraw += OnPreDraw;
        _subscribed = true;
    }

    /// <summary>The line logged when <paramref name="screen"/> was first drawn (up to the frame number).</summary>
    public static string ScreenDrawnLine(string screen) => $"Client: screen \"{screen}\" first drawn";

    public bool Done => _scriptsReported && _screenReported;

    // Just before drawing: the scripts started earlier in this frame, and what is in the scene now is what the frame draws.
    private void OnPreDraw()
    {
        if (!_scriptsReported && ScriptCallbacks.StartFlag)
        {
            _scriptsReported = true;
            Log.Info($"{ScriptsStartedLine} at frame {_world.Time.FrameCount}, {SinceProcessStart()} ms after process start");
        }
        if (!_screenReported && _world.Scene.Find(CanvasPath)?.Transform.Find(_screen!) is { SceneObject.ActiveInHierarchy: true })
            _screenInFrame = true;
    }

    /// <summary>Call once a frame has been presented (or, headless, stepped).</summary>
    public void AfterFrame(long frame)
    {
        if (_screenInFrame && !_screenReported)
        {
            _screenReported = true;
            Log.Info($"{ScreenDrawnLine(_screen!)} at frame {frame}, {SinceProcessStart()} ms after process start");
        }
        if (Done)
            Dispose();
    }

    private static string SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return ((long)(DateTime.Now - process.StartTime).TotalMilliseconds).ToString(CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        _world.PreDraw -= OnPreDraw;
    }
}
