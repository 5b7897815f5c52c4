using Qmx.Shell.Net;

namespace Qmx.Fuzz;

/// <summary>
/// A received TCP stream: cut into packets by the splitter and each packet decoded as the dispatch
/// does. The stream is fed twice, in receives as large as the buffer takes and in small uneven ones;
/// both must give the same packets. A broken stream is refused by the splitter; a bad packet is
/// answered as refused by the decoder, which never throws.
/// </summary>
internal sealed class PacketTarget : IFuzzTarget
{
    private const uint HeartbeatCommand = 0x0000_0001;
    private static readonly int[] SmallReceives = [1, 2, 3, 5, 8, 13, 21, 34];


    public void Run(byte[] input)
    {
        var whole = Split(input, _ => int.MaxValue);
        var pieces = Split(input, n => SmallReceives[n % SmallReceives.Length]);
        if (whole.Count != pieces.Count || !whole.Zip(pieces).All(p => p.First.AsSpan().SequenceEqual(p.Second)))
            throw new FuzzFinding($"the same stream split into {whole.Count} packets in large receives and {pieces.Count} in small ones");
        foreach (var packet in whole)
        {
            var decoded = PacketDecoder.Decode(packet, HeartbeatCommand);
            if (decoded.Outcome == PacketOutcome.Refused && decoded.Warning is null)
                throw new FuzzFinding("a packet was refused without a reason");
        }
    }

    private static List<byte[]> Split(byte[] stream, Func<int, int> receiveSize)
    {
        var splitter = new PacketSplitter();
        var packets = new List<byte[]>();
        int at = 0;
        try
        {
            for (int receive = 0; at < stream.Length; receive++)
            {
                int count = Math.Min(Math.Min(receiveSize(receive), splitter.FreeCount), stream.Length - at);
                if (count == 0)
                    throw new FuzzFinding($"the splitter has no room left while it holds {splitter.PendingBytes} bytes");
                stream.AsSpan(at, count).CopyTo(splitter.Buffer.AsSpan(splitter.FreeOffset));
                splitter.Commit(count);
                at += count;
                while (splitter.TryTakePacket(out var packet))
                    packets.Add(packet);
            }
        }
        catch (InvalidDataException)
        {
            // A header that declares an impossible body: the connection is closed, the packets before it stand.
        }
        return packets;
    }
}
