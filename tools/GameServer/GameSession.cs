using System.Buffers;
using System.Collections.Concurrent;
using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using Qmx.GameServer.Protocol;

namespace Qmx.GameServer;

/// <summary>
/// One client connection. Reading runs on the session's own loop: frames are cut from the input
/// pipe, copied into frames that handlers own, and handled in order. Writing goes through the
/// output pipe under a single-writer gate, so packets from handlers, broadcasts and heartbeat
/// answers never interleave; a packet's bytes are copied into the pipe before its send returns.
/// </summary>
public sealed class GameSession
{
    private readonly GameServerHost _server;
    private readonly Socket _socket;
    private readonly NetworkStream _stream;
    private readonly PipeReader _input;
    private readonly PipeWriter _output;
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly CancellationTokenSource _closing = new();
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly object _behaviourLock = new();
    private SessionBehaviour _behaviour;
    private TaskCompletionSource _readingAllowed = NewSignal(set: true);
    private long _framesReceived;
    private long _packetsSent;

    internal GameSession(GameServerHost server, Socket socket, long id, SessionBehaviour behaviour)
    {
        _server = server;
        _socket = socket;
        Id = id;
        RemoteEndPoint = socket.RemoteEndPoint as IPEndPoint;
        _stream = new NetworkStream(socket, ownsSocket: false);
        _input = PipeReader.Create(_stream, new StreamPipeReaderOptions(leaveOpen: true));
        _output = PipeWriter.Create(_stream, new StreamPipeWriterOptions(leaveOpen: true));
        Behaviour = behaviour;
    }

    public long Id { get; }

    public IPEndPoint? RemoteEndPoint { get; }

    public GameServerHost Server => _server;

    /// <summary>The room this session has joined, if any (see <see cref="RoomRegistry"/>).</summary>
    public string? Room { get; internal set; }

    /// <summary>Free state for handlers (a guest's name, a seat); safe to use from any thread.</summary>
    public ConcurrentDictionary<string, object?> Items { get; } = new();

    public long FramesReceived => Interlocked.Read(ref _framesReceived);

    public long PacketsSent => Interlocked.Read(ref _packetsSent);

    /// <summary>Completes once the session has ended and its socket is closed.</summary>
    public Task Completion => _completion.Task;

    public bool IsClosing => _closing.IsCancellationRequested;

    public SessionBehaviour Behaviour
    {
        get { lock (_behaviourLock) return _behaviour; }
        set
        {
            lock (_behaviourLock)
            {
                _behaviour = value;
                bool deaf = (value & SessionBehaviour.Deaf) != 0;
                if (deaf && _readingAllowed.Task.IsCompleted)
                    _readingAllowed = NewSignal(set: false);
                else if (!deaf)
                    _readingAllowed.TrySetResult();
            }
        }
    }

    public ValueTask SendJsonAsync(uint command, string text, CancellationToken cancellation = default) =>
        SendAsync(ServerPacket.Json(command, text), cancellation);

    public ValueTask SendSchemaAsync(uint command, ReadOnlyMemory<byte> bytes, CancellationToken cancellation = default) =>
        SendAsync(ServerPacket.Schema(command, bytes), cancellation);

    /// <summary>Sends one packet. A muted session drops it. Fails only when the session is closed.</summary>
    public ValueTask SendAsync(ServerPacket packet, CancellationToken cancellation = default) =>
        SendAsync([packet], cancellation);

    /// <summary>Sends packets back to back in one write, so the client reads them together.</summary>
    public async ValueTask SendAsync(IReadOnlyList<ServerPacket> packets, CancellationToken cancellation = default)
    {
        if ((Behaviour & SessionBehaviour.Mute) != 0)
            return;
        int total = 0;
        var prepared = new ServerPacket[packets.Count];
        for (int i = 0; i < packets.Count; i++)
        {
            prepared[i] = _server.PrepareForWire(packets[i]);
            total += prepared[i].EncodedLength;
        }
        await WriteAsync(total, prepared, static (span, state) =>
        {
            int at = 0;
            foreach (var packet in state)
                at += packet.WriteTo(span[at..]);
        }, cancellation).ConfigureAwait(false);
        Interlocked.Add(ref _packetsSent, packets.Count);
    }

    /// <summary>Writes bytes exactly as given, ignoring the mute switch (for broken frames).</summary>
    public ValueTask SendRawAsync(ReadOnlyMemory<byte> bytes, CancellationToken cancellation = default) =>
        WriteAsync(bytes.Length, bytes, static (span, state) => state.Span.CopyTo(span), cancellation);

    /// <summary>
    /// Writes bytes in pieces cut at the given offsets, flushing each piece and pausing between them,
    /// so the client most likely reads them apart (for example a cut inside a packet header).
    /// </summary>
    public async ValueTask SendInPiecesAsync(ReadOnlyMemory<byte> bytes, IReadOnlyList<int> cuts, TimeSpan pause,
        CancellationToken cancellation = default)
    {
        int from = 0;
        foreach (int cut in cuts.Append(bytes.Length))
        {
            if (cut < from || cut > bytes.Length)
                throw new ArgumentOutOfRangeException(nameof(cuts), "cuts must rise within the bytes");
            if (from > 0)
                await Task.Delay(pause, cancellation).ConfigureAwait(false);
            await SendRawAsync(bytes[from..cut], cancellation).ConfigureAwait(false);
            from = cut;
        }
    }

    /// <summary>Sends the first <paramref name="bytesToSend"/> bytes of a packet, then closes the connection.</summary>
    public async ValueTask SendTruncatedAndCloseAsync(ServerPacket packet, int bytesToSend, CancellationToken cancellation = default)
    {
        byte[] bytes = _server.PrepareForWire(packet).ToArray();
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(bytesToSend, bytes.Length);
        await SendRawAsync(bytes.AsMemory(0, bytesToSend), cancellation).ConfigureAwait(false);
        Close();
    }

    /// <summary>Sends a packet header that declares the given body length (below 6 is invalid).</summary>
    public ValueTask SendInvalidBodyLengthAsync(ushort bodyLength, CancellationToken cancellation = default)
    {
        byte[] header = [0, (byte)PayloadKind.Json, (byte)(bodyLength >> 8), (byte)bodyLength, 0, 0, 0, 0, 0, 0];
        return SendRawAsync(header, cancellation);
    }

    /// <summary>Ends the session: the connection is shut down and the session's loop finishes.</summary>
    public void Close()
    {
        if (_closing.IsCancellationRequested)
            return;
        try
        {
            _closing.Cancel();
        }
        catch (ObjectDisposedException)
        {
            return;
        }
        ShutdownSocket();
    }

    public override string ToString() => $"session {Id} ({RemoteEndPoint})";

    internal async Task RunAsync()
    {
        var token = _closing.Token;
        string? reason = null;
        try
        {
            while (!token.IsCancellationRequested)
            {
                await WaitUntilReadingAllowedAsync(token).ConfigureAwait(false);
                ReadResult result = await _input.ReadAsync(token).ConfigureAwait(false);
                var buffer = result.Buffer;
                bool stoppedEarly = false;
                try
                {
                    while (ClientFrameReader.TryRead(ref buffer, out var frame))
                    {
                        Interlocked.Increment(ref _framesReceived);
                        await _server.HandleFrameAsync(this, frame!, token).ConfigureAwait(false);
                        if ((Behaviour & SessionBehaviour.Deaf) != 0 || token.IsCancellationRequested)
                        {
                            stoppedEarly = true;
                            break;
                        }
                    }
                }
                finally
                {
                    // When reading stopped with whole frames still held, mark nothing as examined
                    // so the next read hands them over without waiting for more bytes.
                    if (stoppedEarly)
                        _input.AdvanceTo(buffer.Start);
                    else
                        _input.AdvanceTo(buffer.Start, buffer.End);
                }
                if (result.IsCompleted)
                {
                    reason = "closed by the client";
                    break;
                }
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            reason ??= "closed by the server";
        }
        catch (InvalidDataException e)
        {
            reason = "protocol error: " + e.Message;
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            reason = token.IsCancellationRequested ? "closed by the server" : "connection lost: " + e.Message;
        }
        catch (Exception e)
        {
            // Whatever went wrong ends this session only, never the server.
            reason = "failed: " + e;
        }
        finally
        {
            await TearDownAsync().ConfigureAwait(false);
            _server.OnSessionEnded(this, reason ?? "ended");
            _completion.TrySetResult();
        }
    }

    private async ValueTask WriteAsync<TState>(int length, TState state, SpanAction<byte, TState> write,
        CancellationToken cancellation)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token, cancellation);
        timeout.CancelAfter(_server.Options.SendTimeout);
        try
        {
            await _writeGate.WaitAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            throw ClosedOrTimedOut(cancellation);
        }
        try
        {
            if ((Behaviour & SessionBehaviour.Trickle) != 0)
                await TrickleAsync(length, state, write, timeout.Token).ConfigureAwait(false);
            else
            {
                write(_output.GetSpan(length)[..length], state);
                _output.Advance(length);
                await FlushAsync(timeout.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            throw ClosedOrTimedOut(cancellation);
        }
        finally
        {
            _writeGate.Release();
        }
    }

    private async ValueTask TrickleAsync<TState>(int length, TState state, SpanAction<byte, TState> write,
        CancellationToken token)
    {
        byte[] bytes = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            write(bytes.AsSpan(0, length), state);
            for (int i = 0; i < length; i++)
            {
                if (i > 0)
                    await Task.Delay(_server.Options.TrickleInterval, token).ConfigureAwait(false);
                _output.GetSpan(1)[0] = bytes[i];
                _output.Advance(1);
                await FlushAsync(token).ConfigureAwait(false);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    private async ValueTask FlushAsync(CancellationToken token)
    {
        try
        {
            FlushResult flushed = await _output.FlushAsync(token).ConfigureAwait(false);
            if (flushed.IsCanceled || flushed.IsCompleted)
                throw new OperationCanceledException(token);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
            Close();
            throw new OperationCanceledException("the session's connection failed", e, token);
        }
    }

    private Exception ClosedOrTimedOut(CancellationToken callerToken)
    {
        if (callerToken.IsCancellationRequested)
            return new OperationCanceledException(callerToken);
        if (!_closing.IsCancellationRequested)
        {
            _server.Log($"{this}: a write stalled for {_server.Options.SendTimeout.TotalSeconds:0.#} s; closing");
            Close();
        }
        return new SessionClosedException(this);
    }

    private Task WaitUntilReadingAllowedAsync(CancellationToken token)
    {
        Task gate;
        lock (_behaviourLock)
            gate = _readingAllowed.Task;
        return gate.IsCompleted ? Task.CompletedTask : gate.WaitAsync(token);
    }

    private async ValueTask TearDownAsync()
    {
        try
        {
            _closing.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
        ShutdownSocket();
        _server.Rooms.Leave(this);
        await Quietly(_input.CompleteAsync()).ConfigureAwait(false);
        // Writers see the cancelled token and leave the gate; only then is the output completed.
        // Completing may try to flush bytes a cancelled write left behind; the socket is gone, so that fails.
        await _writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            await Quietly(_output.CompleteAsync()).ConfigureAwait(false);
        }
        finally
        {
            _writeGate.Release();
        }
        await Quietly(_stream.DisposeAsync()).ConfigureAwait(false);
        _socket.Dispose();
    }

    private static async ValueTask Quietly(ValueTask step)
    {
        try
        {
            await step.ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException
                                      or InvalidOperationException)
        {
        }
    }

    private void ShutdownSocket()
    {
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    private static TaskCompletionSource NewSignal(bool set)
    {
        var signal = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (set)
            signal.SetResult();
        return signal;
    }
}

/// <summary>A send on a session that has been closed (by either side, or for stalling).</summary>
public sealed class SessionClosedException(GameSession session)
    : OperationCanceledException($"{session} is closed");
