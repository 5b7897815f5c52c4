/*
 * Turns each network callback into a short string in one concurrent queue, so a test can read the
 * entries in arrival order while socket threads still add to it.
 */
using System.Collections.Concurrent;
using Qmx.Shell.Net;

namespace Qmx.Shell.Tests.Net.Socket;

/// <summary>An observer that writes down what it hears, one short line each, from whichever thread.</summary>
internal sealed class ObserverLog : INetworkObserver
{
    public ConcurrentQueue<string> Events { get; } = new();

    public void ConnectStarting(string? remoteName, string address) => Events.Enqueue($"connect {remoteName} {address}");

    public void FrameSent(string? remoteName, byte[] frame, bool heartbeat) => Events.Enqueue(heartbeat ? "sent heartbeat" : "sent");

    /// <summary>
    /// The heartbeat flag only changes the text of packets; a status is recorded by its word alone.
    /// </summary>
    public void HandedOver(in SocketHandOver handOver, bool heartbeat) => Events.Enqueue(handOver.Kind == SocketHandOverKind.Packet
        ? heartbeat ? "packet heartbeat" : "packet"
        : $"status {handOver.Word}");

    public void NativeMessage(string objectName, string method, string text) => Events.Enqueue($"native {method}");
}
