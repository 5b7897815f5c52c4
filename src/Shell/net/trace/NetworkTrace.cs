using Qmx.Engine;

namespace Qmx.Shell.Net;

/// <summary>Hears what goes over the hall's connection and what the native side answers (developer tools).</summary>
public interface INetworkObserver
{
    /// <summary>A connect to <paramref name="address"/> begins (main thread).</summary>
    void ConnectStarting(string? remoteName, string address);

    /// <summary>A whole frame queued for sending (any thread: the heartbeat has its own).</summary>
    void FrameSent(string? remoteName, byte[] frame, bool heartbeat);

    /// <summary>A packet the dispatch hands the scripts (main thread), heartbeat answers included.</summary>
    void PacketHanded(string? remoteName, byte[] packet, bool heartbeat);

    /// <summary>A status word the dispatch hands the scripts ("Connected", "SendHeart", "Timeout", …).</summary>
    void StatusHanded(string? remoteName, string word);

    /// <summary>A message of the native side delivered to a scene object (main thread).</summary>
    void NativeMessage(string objectName, string method, string text);
}

/// <summary>The observer of the current world, if a developer tool listens.</summary>
public static class NetworkTrace
{
    private static readonly WorldSetting<INetworkObserver?> s_observer = new(null);

    /// <summary>
    /// The current world's observer. Code that reports from a thread of its own (the socket's
    /// heartbeat) finds it through the world that thread carries, or reads it before it leaves.
    /// </summary>
    public static INetworkObserver? Observer
    {
        get => s_observer.Value;
        set => s_observer.Value = value;
    }

    /// <summary>The observer of <paramref name="world"/>, for code that reports from a thread that does not carry it.</summary>
    public static INetworkObserver? ObserverOf(Qmx.Engine.World world) => s_observer.Of(world);
}
