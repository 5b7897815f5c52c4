using System.Text;
using Qmx.Engine;
using Qmx.Engine.Input;
using Qmx.Engine.Session;
using Qmx.Shell.Net;
using Qmx.Shell.Platform;

namespace Qmx.Client.DevTools.Recording;

/// <summary>
/// Plays a record back (the client's "--replay FILE"): frame by frame, the seams take the recorded
/// items instead of reaching the outside world, and what the session does is compared with what it did
/// when recorded. The first difference ends the replay with the frame and what differed. The socket it
/// feeds in place of the network, and hears as an observer the frames the scripts send, to compare them.
/// </summary>
public sealed class SessionReplay : ISessionTap, ISocketFeed, INetworkObserver, IDisposable
{
    private readonly World _world;
    private readonly SessionRecord _record;
    private readonly IInputSource _device;
    private readonly SessionSeeds _seeds;
    private readonly List<RecordedItem>[] _frames;
    private List<RecordedItem> _current = [];
    private int _frame; // frames begun, 1-based index of the current one
    private readonly HashSet<long> _completed = [];

    public SessionReplay(World world, SessionRecord record)
    {
        _world = world;
        _record = record;
        _frames = new List<RecordedItem>[record.FrameCount + 1];
        for (int i = 0; i < _frames.Length; i++)
            _frames[i] = [];
        foreach (var item in record.Items)
        {
            // What came before the first frame (a native message posted early, say) is handed over in it.
            bool start = item.Kind is OutsideKind.Startup or OutsideKind.Seeds or OutsideKind.Preferences;
            _frames[item.Frame == 0 && !start && record.FrameCount > 0 ? 1 : item.Frame].Add(item);
        }
        StartupCommand = _frames[0].Find(i => i.Kind == OutsideKind.Startup) is { } startup ? Encoding.UTF8.GetString(startup.Payload) : "";
        var seeds = _frames[0].Find(i => i.Kind == OutsideKind.Seeds)
            ?? throw new Recording.SessionRecordException("the record holds no seeds; it was not made by this client");
        _seeds = SessionSeeds.Decode(world, seeds.Payload);
        if (_frames[0].Find(i => i.Kind == OutsideKind.Preferences) is { } prefs)
            PreferencesCodec.Restore(prefs.Payload, world.Prefs);
        _device = world.Input.Source;
        world.Input.Source = new ReplayInput(this, _device);
        SessionTap.Attach(world, this);
        SocketWorldState.AttachFeed(world, this);
        NetworkTrace.Attach(world, this);
    }

    public bool Replaying => true;

    /// <summary>The start-up command the recorded client was given.</summary>
    public string StartupCommand { get; }

    public int FrameCount => _record.FrameCount;

    /// <summary>Frames replayed so far.</summary>
    public int Frame => _frame;

    /// <summary>The first difference from the record ("frame N: ..."), once there is one.</summary>
    public string? Divergence { get; private set; }

    /// <summary>Whether the replay has ended: all frames played, or a difference found.</summary>
    public bool Finished => Divergence is not null || _frame >= _record.FrameCount;

    /// <summary>
    /// Begins the next recorded frame: returns its length, after checking that the last one did all it
    /// did when recorded. False when the replay has ended.
    /// </summary>
    public bool TryBeginFrame(out double seconds)
    {
        seconds = 0;
        if (Finished)
            return false;
        if (_frame > 0)
            CheckFrameDone();
        if (Divergence is not null)
            return false;
        _frame++;
        _current = _frames[_frame];
        seconds = _record.FrameSeconds[_frame - 1];
        foreach (var item in _current.Where(i => i.Kind == OutsideKind.Completion).ToList())
        {
            _current.Remove(item);
            _completed.Add(System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(item.Payload));
        }
        // Native messages and web results reached the main thread's queue, which the frame drains first; in their order.
        foreach (var item in _current.Where(i => i.Kind is OutsideKind.Native or OutsideKind.Web).ToList())
        {
            _current.Remove(item);
            if (item.Kind == OutsideKind.Native)
            {
                var (objectName, method, text) = NativeMessages.Decode(item.Payload);
                _world.MainThread.Post(() =>
                {
                    NetworkTrace.ObserverOf(_world)?.NativeMessage(objectName, method, text);
                    NativeMessages.Deliver(objectName, method, text);
                });
            }
            else
            {
                long request = System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(item.Payload);
                _world.MainThread.Post(() =>
                {
                    if (!SessionTap.Deliver(_world, request, item.Payload))
                        Diverge($"the record has the answer to web request {request}, which the replay did not send");
                });
            }
        }
        return true;
    }

    /// <summary>After the last frame (and the quit): the last frame's checks; then logs the outcome.</summary>
    public void Complete()
    {
        if (_frame > 0 && Divergence is null && _frame == _record.FrameCount)
            CheckFrameDone();
        if (Divergence is not null)
            return;
        if (_frame < _record.FrameCount)
            Log.Info($"Replay: stopped after {_frame} of {_record.FrameCount} frames, as recorded up to there");
        else
            Log.Info($"Replay: {_frame} frames replayed as recorded");
    }

    public void Note(OutsideKind kind, ReadOnlySpan<byte> payload)
    {
    }

    public bool TryTake(OutsideKind kind, out byte[] payload)
    {
        int at = _current.FindIndex(i => i.Kind == kind);
        if (at < 0)
        {
            payload = [];
            return false;
        }
        payload = _current[at].Payload;
        _current.RemoveAt(at);
        return true;
    }

    public bool Completes(long operation, bool finished) => _completed.Contains(operation);

    /// <summary>The next recorded hand-over of this frame, if any.</summary>
    public bool TryTake(out SocketHandOver handOver)
    {
        handOver = default;
        if (!TryTake(OutsideKind.Socket, out var payload))
            return false;
        handOver = SocketHandOverCodec.Decode(payload);
        return true;
    }

    public void FrameSent(string? remoteName, byte[] frame, bool heartbeat)
    {
        if (!heartbeat)
            Check(SocketHandOverCodec.SentCheck, frame);
    }

    public void HandedOver(in SocketHandOver handOver, bool heartbeat)
    {
    }

    public void ConnectStarting(string? remoteName, string address)
    {
    }

    public void NativeMessage(string objectName, string method, string text)
    {
    }

    public void Check(string what, ReadOnlySpan<byte> detail)
    {
        // A replay stopped before its end (--frames, a closed window) quits where the record went on.
        if (Divergence is not null || (_world.IsQuitting && _frame < _record.FrameCount))
            return;
        var seen = CheckEntry.Of(what, detail);
        int at = _current.FindIndex(i => i.Kind == OutsideKind.Check);
        if (at < 0)
        {
            Diverge($"the replay did {seen} which the record does not have here");
            return;
        }
        var kept = CheckEntry.Decode(_current[at].Payload);
        _current.RemoveAt(at);
        if (kept.What != seen.What || kept.Digest != seen.Digest)
            Diverge($"the replay did {seen} where the record has {kept}");
    }

    private void CheckFrameDone()
    {
        if (Divergence is null && _current.Find(i => i.Kind == OutsideKind.Check) is { } missing)
            Diverge($"the record has {CheckEntry.Decode(missing.Payload)} which the replay did not do");
    }

    private void Diverge(string what)
    {
        // Said once, as the run's last line with its exit code: a divergence is no fault of the client's.
        Divergence = $"frame {_frame}: {what}";
    }

    public void Dispose()
    {
        NetworkTrace.Detach(_world, this);
        SocketWorldState.DetachFeed(_world, this);
        SessionTap.Detach(_world, this);
        if (_world.Input.Source is ReplayInput)
            _world.Input.Source = _device;
        _seeds.Dispose();
    }

    private sealed class ReplayInput(SessionReplay replay, IInputSource device) : IInputSource
    {
        /// <summary>The developer tools' own keys still work during a replay: the console, the inspector and its heartbeats.</summary>
        private static readonly KeyCode[] ToolKeys = [KeyCode.F1, KeyCode.F2, KeyCode.F3];

        private readonly InputFrame _live = new();
        private byte[] _last = [];

        public void Poll(InputFrame frame)
        {
            _live.Clear();
            device.Poll(_live);
            foreach (var key in _live.Keys)
                if (Array.IndexOf(ToolKeys, key) >= 0)
                    frame.Keys.Add(key);
            if (!replay.TryTake(OutsideKind.Input, out var payload))
                return;
            if (payload.Length > 0)
                _last = payload; // an empty item: as the frame before
            if (_last.Length > 0)
                InputCodec.Decode(_last, frame);
        }
    }
}
