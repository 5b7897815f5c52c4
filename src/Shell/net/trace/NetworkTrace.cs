using Qmx.Engine;

namespace Qmx.Shell.Net;

/// <summary>
/// Watches what goes over the hall's connection and what the native side answers (the developer
/// tools: the network inspector, the session recorder and replay).
/// </summary>
public interface INetworkObserver
{
    /// <summary>A connect to <paramref name="address"/> begins (main thread).</summary>
    void ConnectStarting(string? remoteName, string address);

    /// <summary>A whole frame queued for sending (any thread: the heartbeat has its own).</summary>
    void FrameSent(string? remoteName, byte[] frame, bool heartbeat);

    /// <summary>
    /// What the dispatch hands the scripts, just before they get it (main thread).
    /// <paramref name="heartbeat"/>: a packet that is the server's heartbeat answer (the scripts do not see it).
    /// </summary>
    void HandedOver(in SocketHandOver handOver, bool heartbeat);

    /// <summary>A message of the native side delivered to a scene object (main thread).</summary>
    void NativeMessage(string objectName, string method, string text);
}

/// <summary>Who watches a world's traffic: any number of observers, heard in the order they came.</summary>
public static class NetworkTrace
{
    /// <summary>The current world's observers as one, or null when none listens.</summary>
    public static INetworkObserver? Observer => ObserverOf(World.Current);

    /// <summary>The observers of <paramref name="world"/> as one, for code on a thread that does not carry the world.</summary>
    public static INetworkObserver? ObserverOf(World? world) => SocketWorldState.Of(world).Observer;

    /// <summary>Adds <paramref name="observer"/> to those of <paramref name="world"/>.</summary>
    public static void Attach(World world, INetworkObserver observer) =>
        SocketWorldState.Change(world, s => s with { Observer = Joined(s.Observer, observer) });

    /// <summary>Takes <paramref name="observer"/> off <paramref name="world"/>; others stay.</summary>
    public static void Detach(World world, INetworkObserver observer) =>
        SocketWorldState.Change(world, s => s with { Observer = Without(s.Observer, observer) });

    private static INetworkObserver Joined(INetworkObserver? present, INetworkObserver added) => present switch
    {
        null => added,
        Observers many => new Observers([.. many.All, added]),
        _ => new Observers([present, added]),
    };

    private static INetworkObserver? Without(INetworkObserver? present, INetworkObserver removed)
    {
        if (ReferenceEquals(present, removed))
            return null;
        if (present is not Observers many)
            return present;
        var rest = Array.FindAll(many.All, o => !ReferenceEquals(o, removed));
        return rest.Length == 1 ? rest[0] : new Observers(rest);
    }

    /// <summary>Several observers heard as one; the array is never changed once made.</summary>
    private sealed class Observers(INetworkObserver[] all) : INetworkObserver
    {
        public INetworkObserver[] All { get; } = all;

        public void ConnectStarting(string? remoteName, string address)
        {
            foreach (var o in All)
                o.ConnectStarting(remoteName, address);
        }

        public void FrameSent(string? remoteName, byte[] frame, bool heartbeat)
        {
            foreach (var o in All)
                o.FrameSent(remoteName, frame, heartbeat);
        }

        public void HandedOver(in SocketHandOver handOver, bool heartbeat)
        {
            foreach (var o in All)
                o.HandedOver(handOver, heartbeat);
        }

        public void NativeMessage(string objectName, string method, string text)
        {
            foreach (var o in All)
                o.NativeMessage(objectName, method, text);
        }
    }
}
