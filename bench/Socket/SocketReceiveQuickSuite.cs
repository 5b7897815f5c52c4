using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Qmx.Bench.Harness;
using Qmx.Engine;
using Qmx.Shell.Net;

namespace Qmx.Bench.Socket;

/// <summary>
/// The socket manager's receive path over loopback (read, split into packets, queue each one) against
/// a raw loop that only reads the same bytes from a socket into a buffer of the same size.
/// Both sides get the same stream of 64-byte packets from a sender thread. The manager runs without
/// its pause after each read, so the figures measure splitting and queueing, not the pause.
/// "recv-vs-raw-ratio" drains the queue as packets come (steady state); "...-all-held" keeps a million
/// packets alive in the queue, which adds the garbage collector's promotion of them.
/// </summary>
public sealed class SocketReceiveQuickSuite : IQuickSuite
{
    private const int PacketSize = 64;
    private const int Packets = 1_000_000;
    private const int Rounds = 5;

    public IEnumerable<Figure> Run()
    {
        byte[] stream = BuildStream();

        double raw = double.MaxValue, drained = double.MaxValue, retained = double.MaxValue;
        double allocated = double.MaxValue;
        using var world = World.CreateHeadless();
        var holder = new SceneObject("bench socket");
        var socketManager = holder.AddComponent<Qmx_SocketManager>();
        socketManager.ReceivePauseMilliseconds = 0;
        world.Step(0.02);

        for (int round = 0; round < Rounds; round++)
        {
            raw = Math.Min(raw, TimeRawLoop(stream));
            var (seconds, bytes) = TimeManager(socketManager, stream, drain: true);
            drained = Math.Min(drained, seconds);
            allocated = Math.Min(allocated, bytes);
            retained = Math.Min(retained, TimeManager(socketManager, stream, drain: false).seconds);
        }
        SceneObject.DestroyImmediate(holder);

        yield return new Figure("recv-packets-per-s", Packets / drained);
        yield return new Figure("recv-raw-packets-per-s", Packets / raw);
        yield return new Figure("recv-vs-raw-ratio", raw / drained);
        yield return new Figure("recv-vs-raw-ratio-all-held", raw / retained);
        yield return new Figure("recv-alloc-bytes-per-packet", allocated / Packets);
        yield return new Figure("recv-packet-array-bytes", PacketArrayBytes());
    }

    /// <summary>Packets of 64 bytes: flag, kind, body length 60, command, payload length 54, payload.</summary>
    private static byte[] BuildStream()
    {
        var stream = new byte[Packets * PacketSize];
        for (int i = 0; i < Packets; i++)
        {
            var packet = stream.AsSpan(i * PacketSize, PacketSize);
            BinaryPrimitives.WriteUInt16BigEndian(packet[2..], PacketSize - 4);
            BinaryPrimitives.WriteUInt32BigEndian(packet[4..], (uint)(i + 1000));
            BinaryPrimitives.WriteUInt16BigEndian(packet[8..], PacketSize - 10);
        }
        return stream;
    }

    private static double TimeRawLoop(byte[] stream)
    {
        using var listener = Listen();
        using var reader = new System.Net.Sockets.Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        reader.Connect(listener.LocalEndPoint!);
        using var writer = listener.Accept();
        var buffer = new byte[PacketSplitter.ReceiveBufferSize];
        var sw = Stopwatch.StartNew();
        var sending = StartSender(writer, stream);
        long total = 0;
        while (total < stream.Length)
        {
            reader.Poll(-1, SelectMode.SelectRead);
            int n = reader.Receive(buffer, 0, buffer.Length, SocketFlags.None);
            if (n <= 0)
                throw new InvalidOperationException("the sender closed early");
            total += n;
        }
        double seconds = sw.Elapsed.TotalSeconds;
        sending.Join();
        return seconds;
    }

    /// <summary>
    /// Times the manager's receive thread over one stream. With <paramref name="drain"/> a consumer takes
    /// packets off the queue as they come, as the main thread does in steady state; without it the
    /// queue holds every packet until the end (a burst the scripts have not caught up with yet).
    /// </summary>
    private static (double seconds, double allocatedBytes) TimeManager(Qmx_SocketManager manager, byte[] stream, bool drain)
    {
        using var listener = Listen();
        manager.SetRemoteInfo("127.0.0.1", ((IPEndPoint)listener.LocalEndPoint!).Port, "bench");
        manager.Qmx_ConnectRemote();
        using var writer = listener.Accept();
        if (!SpinWait.SpinUntil(() => manager.PackageCount == 1 && manager.RemoteStatus == Qmx_RemoteStatus.CONNECTED, 10_000))
            throw new InvalidOperationException("the manager did not connect");
        manager.Qmx_ClearPacks();

        long before = GC.GetTotalAllocatedBytes(precise: true);
        var sw = Stopwatch.StartNew();
        var sending = StartSender(writer, stream);
        if (drain)
        {
            int taken = 0;
            while (taken < Packets)
            {
                while (manager.TryDequeuePackage(out _))
                    taken++;
                Thread.Yield();
            }
        }
        else
        {
            while (manager.PackageCount < Packets)
                Thread.Sleep(1);
        }
        double seconds = sw.Elapsed.TotalSeconds;
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        sending.Join();

        manager.Qmx_CloseRemote("bench");
        // Emptying keeps the queue's capacity, so later rounds measure packets, not queue growth.
        manager.Qmx_ClearPacks();
        if (!SpinWait.SpinUntil(() => manager.LiveThreadCount == 0, 10_000))
            throw new InvalidOperationException("the manager's threads did not end");
        return (seconds, allocated);
    }

    private static Thread StartSender(System.Net.Sockets.Socket writer, byte[] stream)
    {
        var thread = new Thread(() =>
        {
            int sent = 0;
            while (sent < stream.Length)
                sent += writer.Send(stream, sent, Math.Min(64 * 1024, stream.Length - sent), SocketFlags.None);
        }) { IsBackground = true, Name = "bench sender" };
        thread.Start();
        return thread;
    }

    private static System.Net.Sockets.Socket Listen()
    {
        var listener = new System.Net.Sockets.Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(4);
        return listener;
    }

    /// <summary>What one 64-byte packet array costs on the heap, for reading the allocation figure against.</summary>
    private static double PacketArrayBytes()
    {
        var arrays = new byte[1000][];
        long afterTable = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < arrays.Length; i++)
            arrays[i] = new byte[PacketSize];
        long after = GC.GetAllocatedBytesForCurrentThread();
        GC.KeepAlive(arrays);
        return (after - afterTable) / (double)arrays.Length;
    }
}
