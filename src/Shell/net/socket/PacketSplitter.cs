using System.Diagnostics.CodeAnalysis;

namespace Qmx.Shell.Net;

/// <summary>
/// Cuts the incoming byte stream into whole packets. Owns one fixed receive buffer: the caller
/// receives into <see cref="FreeOffset"/>..+<see cref="FreeCount"/>, reports the count with
/// <see cref="Commit"/>, then takes packets until none is complete. Every packet gets one array of
/// its exact size (header included), allocated as soon as its 4-byte header is held and filled
/// across as many receives as it needs; the array then belongs to whoever takes it.
/// </summary>
public sealed class PacketSplitter
{
    public const int ReceiveBufferSize = 2048;

    /// <summary>Flag, kind and the 2-byte body length that leads every incoming packet.</summary>
    public const int PrefixSize = 4;

    /// <summary>Smallest valid body: command (4) and payload length (2).</summary>
    public const int MinBodyLength = 6;

    private readonly byte[] _buffer = new byte[ReceiveBufferSize];
    private int _start;
    private int _end;
    private byte[]? _packet;
    private int _packetFilled;

    /// <summary>The receive buffer; receive only into its free end.</summary>
    public byte[] Buffer => _buffer;

    public int FreeOffset => _end;

    public int FreeCount => _buffer.Length - _end;

    /// <summary>Bytes received but not yet handed out as part of a complete packet.</summary>
    public int PendingBytes => _end - _start + _packetFilled;

    /// <summary>Records that <paramref name="count"/> bytes were received at <see cref="FreeOffset"/>.</summary>
    public void Commit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, FreeCount);
        _end += count;
    }

    /// <summary>
    /// Hands out the next complete packet. When none is complete, moves what is left to the front
    /// of the buffer (once per receive rather than after every packet) and returns false.
    /// </summary>
    /// <exception cref="InvalidDataException">A header declares a body shorter than 6 bytes: the stream is broken.</exception>
    public bool TryTakePacket([NotNullWhen(true)] out byte[]? packet)
    {
        if (_packet is null)
        {
            if (_end - _start < PrefixSize)
            {
                Compact();
                packet = null;
                return false;
            }
            int bodyLength = (_buffer[_start + 2] << 8) | _buffer[_start + 3];
            if (bodyLength < MinBodyLength)
                throw new InvalidDataException($"invalid packet size {bodyLength + PrefixSize}");
            _packet = new byte[bodyLength + PrefixSize];
            _packetFilled = 0;
        }

        int take = Math.Min(_end - _start, _packet.Length - _packetFilled);
        _buffer.AsSpan(_start, take).CopyTo(_packet.AsSpan(_packetFilled));
        _start += take;
        _packetFilled += take;
        if (_packetFilled < _packet.Length)
        {
            Compact();
            packet = null;
            return false;
        }
        packet = _packet;
        _packet = null;
        _packetFilled = 0;
        return true;
    }

    private void Compact()
    {
        int held = _end - _start;
        if (held > 0 && _start > 0)
            _buffer.AsSpan(_start, held).CopyTo(_buffer);
        _start = 0;
        _end = held;
    }
}
