/*
 * Collects network events as timestamped text rows and draws them in a panel over the game. Socket
 * callbacks arrive through the trace it attaches to, web requests and downloads through static
 * events, and each becomes a row by way of Add; a web row is rewritten by Update when its transfer
 * completes. The rows, their text and a version number share one lock. Changes raise the version,
 * and DrawOverlay rebuilds the wrapped text only when that number, the width or the font differs
 * from the last build. Dispose undoes the constructor's registrations.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Qmx.Engine;
using Qmx.Engine.Input;
using Qmx.Engine.Overlay;
using Qmx.Engine.Web;
using Qmx.Shell.Boot;
using Qmx.Shell.Net;

namespace Qmx.Client.DevTools.Inspector;

/// <summary>
/// The network inspector, a debug overlay: the socket's frames both ways (time, command, kind, size,
/// compression, the start of the payload), its status words with the time since the connect began,
/// native messages, and the web requests and downloads with their state, size and duration. F2 shows it,
/// F3 shows or hides heartbeats. Nothing secret is shown (see <see cref="TrafficText"/>).
/// </summary>
public sealed class NetworkInspector : INetworkObserver, IOverlay, IDisposable
{
    public const KeyCode ToggleKey = KeyCode.F2;
    public const KeyCode HeartbeatKey = KeyCode.F3;
    public const int MaxRows = 400;
    public static readonly string Hint = $"{ToggleKey}: network inspector";

    private readonly World _world;
    /// <summary>
    /// Guards the row list, the rows' lines and the version, so drawing never walks the list while
    /// a row is being added.
    /// </summary>
    private readonly object _gate = new();
    private readonly LinkedList<Row> _rows = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    /// <summary>
    /// Seconds on the inspector's clock when the last connect began; null until the first one.
    /// </summary>
    private double? _connectStartedAt;
    private int _version;
    /// <summary>
    /// Starts below any version, so the first visible draw builds the text even with no rows.
    /// </summary>
    private int _drawnVersion = -1;
    private string _text = "";
    private Vector2 _scroll;

    public NetworkInspector(World world, bool announce)
    {
        _world = world;
        NetworkTrace.Attach(world, this);
        WebTraffic.RequestSent += OnRequest;
        WebTraffic.DownloadStarted += OnDownload;
        world.PreDraw += OnFrame;
        Overlays.Add(world, this);
        if (announce)
        {
            Log.Info($"NetworkInspector: {Hint} ({HeartbeatKey} shows heartbeats)");
            // The hint is put on the debug console only when nothing else is written there.
            if (Qmx_DebugUI.LogInfo.Length == 0)
                Qmx_DebugUI.LogInfo = Hint;
        }
    }

    public bool Visible { get; set; }

    public bool IsShowing => Visible;

    /// <summary>Heartbeat frames, their answers and the "SendHeart" status are left out (the default).</summary>
    public bool HideHeartbeats { get; set; } = true;

    /// <summary>The lines the overlay shows now, oldest first (it draws them newest first).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            // ToList runs the query inside the lock; returned lazily, it would walk the list after
            // the lock is released.
            lock (_gate)
                return _rows.Where(Shown).Select(r => r.Line).ToList();
        }
    }

    public void FrameSent(string? remoteName, byte[] frame, bool heartbeat) =>
        Add($"↑ {TrafficText.Sent(frame)}", heartbeat);

    /// <summary>Statuses and packets are shown; the time-out and network change the scripts hear are not traffic.</summary>
    public void HandedOver(in SocketHandOver handOver, bool heartbeat)
    {
        if (handOver.Kind == SocketHandOverKind.Status)
            StatusHanded(handOver.RemoteName, handOver.Word);
        else if (handOver.Kind == SocketHandOverKind.Packet)
            PacketHanded(handOver.RemoteName, handOver.Packet, heartbeat);
    }

    public void PacketHanded(string? remoteName, byte[] packet, bool heartbeat) =>
        Add($"↓ {TrafficText.Received(packet)}", heartbeat);

    public void StatusHanded(string? remoteName, string word)
    {
        double now = Now;
        string timing = "";
        // The time is added only once a connect was seen: begun at 2.000 and connected at 2.350
        // gives " after 350 ms".
        if (word == "Connected" && _connectStartedAt is { } began)
            timing = string.Create(CultureInfo.InvariantCulture, $" after {(now - began) * 1000:0} ms");
        Add($"• status {word}{timing}", word == "SendHeart");
    }

    public void NativeMessage(string objectName, string method, string text) =>
        Add($"◇ native {TrafficText.Native(objectName, method, text)}", heartbeat: false);

    public void ConnectStarting(string? remoteName, string address)
    {
        _connectStartedAt = Now;
        Add($"→ connect {address}", heartbeat: false);
    }

    private double Now => _clock.Elapsed.TotalSeconds;

    private void OnRequest(WebRequest request)
    {
        var row = Add($"⇄ {request.Method} {TrafficText.Url(request.Url)} …", heartbeat: false);
        double began = Now;
        // The closure keeps the row and its start time, so the result replaces the pending text in
        // place, however many rows came in between. A status code of 0 is left out.
        request.Completed += r => Update(row, string.Create(CultureInfo.InvariantCulture,
            $"⇄ {r.Method} {TrafficText.Url(r.Url)} {r.Result}{(r.StatusCode > 0 ? " " + r.StatusCode : "")} {Size(r.Bytes.Length)} {(Now - began) * 1000:0} ms"));
    }

    private void OnDownload(FileDownload download)
    {
        var row = Add($"⇩ {TrafficText.Url(download.Url)} running", heartbeat: false);
        double began = Now;
        download.Completed += d => Update(row, string.Create(CultureInfo.InvariantCulture,
            $"⇩ {TrafficText.Url(d.Url)} {d.State}{(d.StatusCode > 0 ? " " + d.StatusCode : "")} {Size(d.ReceivedBytes)} {(Now - began) * 1000:0} ms"));
    }

    /// <summary>
    /// Bytes are written out below 10,000, then units of 1024: 9999 gives "9999 B", 10000 gives
    /// "9.8 kB".
    /// </summary>
    private static string Size(long bytes) => bytes < 10_000
        ? string.Create(CultureInfo.InvariantCulture, $"{bytes} B")
        : string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:0.0} kB");

    private Row Add(string text, bool heartbeat)
    {
        // Eight characters of time and two spaces make the ten-character column that Update and
        // InspectorLayout.TimeColumn count on; this holds up to 9999.999 seconds.
        var row = new Row(heartbeat) { Line = string.Create(CultureInfo.InvariantCulture, $"{Now,8:0.000}  {text}") };
        lock (_gate)
        {
            _rows.AddLast(row);
            // One row comes in at a time, so dropping one oldest row is enough to keep the limit.
            // Hidden heartbeats count towards it too.
            if (_rows.Count > MaxRows)
                _rows.RemoveFirst();
            _version++;
        }
        return row;
    }

    private void Update(Row row, string text)
    {
        lock (_gate)
        {
            // Keeps the time column, so a finished request still shows when it started. A row
            // already dropped from the list can be updated without effect on the display.
            row.Line = row.Line[..10] + text;
            _version++;
        }
    }

    /// <summary>
    /// Filters at display time only; heartbeats are stored all the same, so showing them brings
    /// back earlier ones.
    /// </summary>
    private bool Shown(Row row) => !(HideHeartbeats && row.Heartbeat);

    private void OnFrame()
    {
        if (_world.Input.GetKeyDown(ToggleKey))
            Visible = !Visible;
        if (_world.Input.GetKeyDown(HeartbeatKey))
        {
            HideHeartbeats = !HideHeartbeats;
            // No row changed, but the filter did; without a new version the cached text would stay
            // on screen.
            lock (_gate)
                _version++;
        }
    }

    public void DrawOverlay(IOverlayCanvas canvas, int screenWidth, int screenHeight)
    {
        if (!Visible || screenHeight <= 0)
            return;
        // Sizes scale with the height: at 1000 pixels the unit is 2 and the font 22; the font
        // never goes below 10.
        float unit = screenHeight / 500f;
        int font = Math.Max(10, (int)(11 * unit));
        var panel = new Rect(screenWidth * 0.4f, 8 * unit, screenWidth * 0.6f - 8 * unit, screenHeight - 16 * unit);
        canvas.Panel(panel);
        string title = $"Network  ({ToggleKey} hides, {HeartbeatKey} {(HideHeartbeats ? "shows" : "hides")} heartbeats)";
        canvas.Label(new Rect(panel.X + 6 * unit, panel.Y + 4 * unit, panel.Width - 12 * unit, font + 6), title, font);
        // What is left for the list: the title and 12 units above it, 4 units below.
        float room = panel.Height - font - 16 * unit;
        var list = new Rect(panel.X + 6 * unit, panel.Y + font + 12 * unit, panel.Width - 12 * unit,
            InspectorLayout.WholeLines(room, canvas.LineStep(font), ScrollPadding));
        float lineWidth = list.Width - ScrollPadding - 1; // the view's own inset, and a pixel against rounding
        lock (_gate)
        {
            // Wrapping measures text again and again, so it is skipped while the rows, width and
            // font are as last drawn.
            if (_drawnVersion != _version || _drawnWidth != lineWidth || _drawnFont != font)
            {
                var rows = new List<string>();
                for (var node = _rows.Last; node is not null; node = node.Previous) // the newest on top
                    if (node.Value is var row && Shown(row))
                        rows.Add(row.Line);
                _text = InspectorLayout.Text(rows, lineWidth, text => canvas.TextWidth(text, font));
                _drawnVersion = _version;
                _drawnWidth = lineWidth;
                _drawnFont = font;
            }
        }
        // The view returns its new scroll position, which is handed back to it on the next draw.
        _scroll = canvas.ScrollText(list, _scroll, _text, font);
    }

    // What the scroll view keeps free around its text: 4 on each side.
    private const float ScrollPadding = 8;
    private float _drawnWidth = -1;
    private int _drawnFont = -1;

    /// <summary>
    /// The web events are static and would otherwise keep this inspector alive and receiving.
    /// </summary>
    public void Dispose()
    {
        NetworkTrace.Detach(_world, this);
        WebTraffic.RequestSent -= OnRequest;
        WebTraffic.DownloadStarted -= OnDownload;
        _world.PreDraw -= OnFrame;
        Overlays.Remove(_world, this);
    }

    /// <summary>
    /// The heartbeat mark is fixed at creation; the line may change later, under the inspector's
    /// lock.
    /// </summary>
    private sealed class Row(bool heartbeat)
    {
        public bool Heartbeat { get; } = heartbeat;
        public required string Line { get; set; }
    }
}
