using System.Net;
using Qmx.Engine;

namespace Qmx.Shell.Net;

/// <summary>
/// All a world keeps for its socket, as one value never changed and swapped whole (any thread reads
/// its world's): the registered manager, and what the socket is plugged into besides its server, the
/// name service, the native side's IPv6 answer, the developer tools that watch the traffic and a feed
/// that stands in for the network.
/// </summary>
/// <param name="Manager">The registered manager, which the script facade goes through; or none.</param>
/// <param name="LookUpHost">Looks a host name up (numeric addresses never come here).</param>
/// <param name="NativeIPv6Query">The native side's answer to (address, ports): "address&amp;&amp;ipv6" on an IPv6-only network.</param>
/// <param name="Observer">Who watches the traffic (all of them as one), or none.</param>
/// <param name="Feed">What stands in for the network, or none.</param>
public sealed record SocketWorldState(
    Qmx_SocketManager? Manager,
    Func<string, CancellationToken, Task<IPAddress[]>> LookUpHost,
    Func<string, string, string?>? NativeIPv6Query,
    INetworkObserver? Observer,
    ISocketFeed? Feed)
{
    private static readonly Func<string, CancellationToken, Task<IPAddress[]>> SystemLookUp =
        static (host, cancel) => Dns.GetHostAddressesAsync(host, cancel);

    private static readonly SocketWorldState Initial = new(null, SystemLookUp, null, null, null);

    // A change reads the value and writes the next: one at a time.
    private static readonly object s_changeGate = new();

    /// <summary>The socket state of <paramref name="world"/> (null: of the current world).</summary>
    public static SocketWorldState Of(World? world) => ServicesOf(world).Get<SocketWorldState>() ?? Initial;

    /// <summary>Replaces the state of <paramref name="world"/> (null: the current one's) with <paramref name="change"/> of it.</summary>
    public static void Change(World? world, Func<SocketWorldState, SocketWorldState> change)
    {
        var services = ServicesOf(world);
        lock (s_changeGate)
            services.Set(change(services.Get<SocketWorldState>() ?? Initial));
    }

    private static WorldServices ServicesOf(World? world) => world?.Services ?? WorldServices.Current;

    /// <summary>Lets <paramref name="feed"/> stand in for the network of <paramref name="world"/>.</summary>
    public static void AttachFeed(World world, ISocketFeed feed) => Change(world, s => s with { Feed = feed });

    /// <summary>Takes <paramref name="feed"/> off <paramref name="world"/> if it is still the one attached.</summary>
    public static void DetachFeed(World world, ISocketFeed feed) =>
        Change(world, s => ReferenceEquals(s.Feed, feed) ? s with { Feed = null } : s);
}
