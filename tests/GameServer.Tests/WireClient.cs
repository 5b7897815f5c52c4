/*
 * Opens a TCP connection to a server under test and exchanges raw bytes with it, so tests can
 * check framing exactly. SendAsync and ReadExactlyAsync loop over partial transfers;
 * ReadPacketAsync builds on the latter to read a 4-byte prefix and then the body it announces, and
 * returns the split fields as a ReceivedPacket. ReadToEndAsync instead collects whatever arrives
 * until the connection ends. Reads consume the one socket stream in order, so a packet must be
 * read from its first byte.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Qmx.GameServer.Tests;

/// <summary>A bare client socket that writes client frames and reads server packets byte-exactly.</summary>
internal sealed class WireClient : IDisposable
{
    /// <summary>
    /// Limits one connect, send or read call, since each makes its own token source.
    /// ReadPacketAsync makes two reads, so it can wait up to 40 seconds.
    /// </summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private WireClient(Socket socket) => Socket = socket;

    public Socket Socket { get; }

    public static async Task<WireClient> ConnectAsync(IPEndPoint endPoint)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        using var bound = new CancellationTokenSource(Bound);
        await socket.ConnectAsync(endPoint, bound.Token);
        return new WireClient(socket);
    }

    public async Task SendAsync(byte[] bytes)
    {
        using var bound = new CancellationTokenSource(Bound);
        int sent = 0;
        while (sent < bytes.Length)
            sent += await Socket.SendAsync(bytes.AsMemory(sent), SocketFlags.None, bound.Token);
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes, or fewer if the server closes first.</summary>
    public async Task<byte[]> ReadExactlyAsync(int count, List<int>? readSizes = null)
    {
        using var bound = new CancellationTokenSource(Bound);
        var bytes = new byte[count];
        int got = 0;
        while (got < count)
        {
            int n = await Socket.ReceiveAsync(bytes.AsMemory(got), SocketFlags.None, bound.Token);
            // A receive of zero bytes means the peer closed its side, so the caller gets a shorter
            // array and must check its length.
            if (n == 0)
                return bytes[..got];
            readSizes?.Add(n);
            got += n;
        }
        return bytes;
    }

    public async Task<ReceivedPacket> ReadPacketAsync(List<int>? readSizes = null)
    {
        byte[] prefix = await ReadExactlyAsync(4, readSizes);
        if (prefix.Length < 4)
            throw new EndOfStreamException("the server closed before a packet");
        // The prefix is the zip flag, the kind, then a big-endian 16-bit body length.
        int bodyLength = BinaryPrimitives.ReadUInt16BigEndian(prefix.AsSpan(2));
        byte[] body = await ReadExactlyAsync(bodyLength, readSizes);
        if (body.Length < bodyLength)
            throw new EndOfStreamException("the server closed inside a packet");
        // The body starts with a 4-byte command and a 2-byte payload length. With a body of 10 and
        // n = 3, the payload is bytes 6 to 8 and the trailer is byte 9.
        int n = BinaryPrimitives.ReadUInt16BigEndian(body.AsSpan(4));
        return new ReceivedPacket(prefix[0], prefix[1], bodyLength, BinaryPrimitives.ReadUInt32BigEndian(body),
            body[6..(6 + n)], body[(6 + n)..]);
    }

    /// <summary>Reads until the server closes; returns the bytes that came before the end.</summary>
    public async Task<byte[]> ReadToEndAsync()
    {
        using var bound = new CancellationTokenSource(Bound);
        var all = new MemoryStream();
        var buffer = new byte[4096];
        while (true)
        {
            int n;
            try
            {
                n = await Socket.ReceiveAsync(buffer, SocketFlags.None, bound.Token);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
            {
                // A reset counts as an end of stream too, so the bytes gathered before it are
                // still returned.
                break;
            }
            if (n == 0)
                break;
            all.Write(buffer, 0, n);
        }
        return all.ToArray();
    }

    public void Dispose() => Socket.Dispose();
}

internal sealed record ReceivedPacket(byte ZipFlag, byte Kind, int BodyLength, uint Command, byte[] Payload, byte[] Trailer)
{
    public string Text => Encoding.UTF8.GetString(Payload);
}
