using System.Text;
using Qmx.Engine;
using Qmx.Engine.Input;
using Qmx.Engine.Session;
using Qmx.Shell.Net;

namespace Qmx.Client.DevTools.Recording;

/// <summary>
/// Records a session (the client's "--record FILE"): the frames' lengths and everything the seams hand
/// over from outside, as they happen, plus what the session does for a replay to compare against.
/// The socket's part it hears as an observer: what the dispatch hands the scripts, and the frames the
/// scripts send (heartbeats keep their own time, so they are not compared).
/// </summary>
public sealed class SessionRecorder : ISessionTap, INetworkObserver, IDisposable
{
    private readonly World _world;
    private readonly SessionRecordWriter _writer;
    private readonly IInputSource _device;
    private readonly SessionSeeds _seeds;
    private readonly object _gate = new();
    private readonly MemoryStream _scratch = new();
    private readonly BinaryWriter _scratchWriter;
    private byte[] _lastInput = [];

    private bool _closed;

    public SessionRecorder(World world, SessionRecordWriter writer, string startupCommand)
    {
        _world = world;
        _writer = writer;
        _scratchWriter = new BinaryWriter(_scratch);
        _writer.Write(OutsideKind.Startup, Encoding.UTF8.GetBytes(startupCommand));
        _seeds = SessionSeeds.Fresh(world);
        _writer.Write(OutsideKind.Seeds, _seeds.Encode());
        _writer.Write(OutsideKind.Preferences, PreferencesCodec.Encode(world.Prefs));
        _device = world.Input.Source;
        world.Input.Source = new RecordingInput(_device, this);
        world.FrameStarting += BeginFrame;
        SessionTap.Attach(world, this);
        NetworkTrace.Attach(world, this);
    }

    public static SessionRecorder Start(World world, string path, string startupCommand)
    {
        var recorder = new SessionRecorder(world, SessionRecordWriter.Create(path), startupCommand);
        Log.Info($"Recorder: recording the session to {path}");
        return recorder;
    }

    public bool Replaying => false;

    public long Frames => _writer.Frames;

    private void BeginFrame(double seconds)
    {
        lock (_gate)
            _writer.BeginFrame(seconds);
    }

    public void Note(OutsideKind kind, ReadOnlySpan<byte> payload)
    {
        lock (_gate)
            _writer.Write(kind, payload);
    }

    public bool TryTake(OutsideKind kind, out byte[] payload)
    {
        payload = [];
        return false;
    }

    public bool Completes(long operation, bool finished)
    {
        if (finished)
        {
            Span<byte> id = stackalloc byte[8];
            System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(id, operation);
            Note(OutsideKind.Completion, id);
        }
        return finished;
    }

    public void Check(string what, ReadOnlySpan<byte> detail)
    {
        lock (_gate)
        {
            _scratch.SetLength(0);
            CheckEntry.Write(_scratchWriter, what, detail);
            _scratchWriter.Flush();
            _writer.Write(OutsideKind.Check, _scratch.GetBuffer().AsSpan(0, (int)_scratch.Length));
        }
    }

    public void HandedOver(in SocketHandOver handOver, bool heartbeat) =>
        Note(OutsideKind.Socket, SocketHandOverCodec.Encode(handOver));

    public void FrameSent(string? remoteName, byte[] frame, bool heartbeat)
    {
        if (!heartbeat)
            Check(SocketHandOverCodec.SentCheck, frame);
    }

    public void ConnectStarting(string? remoteName, string address)
    {
    }

    public void NativeMessage(string objectName, string method, string text)
    {
        // Kept by the native side's own seam, which a replay feeds.
    }

    /// <summary>A frame's input; one like the frame before's is kept as an empty item ("as before").</summary>
    private void NoteInput(InputFrame frame)
    {
        lock (_gate)
        {
            _scratch.SetLength(0);
            InputCodec.Write(_scratchWriter, frame);
            _scratchWriter.Flush();
            var now = _scratch.GetBuffer().AsSpan(0, (int)_scratch.Length);
            if (now.SequenceEqual(_lastInput))
            {
                _writer.Write(OutsideKind.Input, []);
                return;
            }
            _lastInput = now.ToArray();
            _writer.Write(OutsideKind.Input, now);
        }
    }

    /// <summary>Closes the record; a record that could not be written throws an <see cref="IOException"/> saying so, once.</summary>
    public void Dispose()
    {
        if (_closed)
            return;
        _closed = true;
        NetworkTrace.Detach(_world, this);
        SessionTap.Detach(_world, this);
        _world.FrameStarting -= BeginFrame;
        if (_world.Input.Source is RecordingInput)
            _world.Input.Source = _device;
        _seeds.Dispose();
        lock (_gate)
            _writer.Dispose();
        Log.Info($"Recorder: {Frames} frames recorded");
    }

    private sealed class RecordingInput(IInputSource device, SessionRecorder recorder) : IInputSource
    {
        public void Poll(InputFrame frame)
        {
            device.Poll(frame);
            recorder.NoteInput(frame);
        }
    }
}
