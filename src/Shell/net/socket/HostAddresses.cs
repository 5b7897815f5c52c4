using System.Net;
using System.Net.Sockets;
using Qmx.Engine;

namespace Qmx.Shell.Net;

/// <summary>Which address a server is reached at: numeric addresses as they are, host names by lookup.</summary>
internal static class HostAddresses
{
    /// <summary>The address to use from a lookup's answer: its first IPv4 address, else its first; none for an empty answer.</summary>
    public static IPAddress? Pick(IPAddress[] found) =>
        found.Length == 0 ? null : Array.Find(found, a => a.AddressFamily == AddressFamily.InterNetwork) ?? found[0];

    /// <summary>A numeric address as it is; a host name by lookup on the calling thread, preferring its first IPv4 address.</summary>
    public static bool TryResolve(string? ip, out IPAddress address)
    {
        address = IPAddress.None;
        if (string.IsNullOrEmpty(ip))
            return false;
        if (IPAddress.TryParse(ip, out var numeric))
        {
            address = numeric;
            return true;
        }
        IPAddress[] found;
        try
        {
            found = Dns.GetHostAddresses(ip);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            return false;
        }
        if (Pick(found) is not { } picked)
            return false;
        address = picked;
        return true;
    }

    /// <summary>
    /// The address and family to reach a server with: IPv4 and the given address, unless the native
    /// side answers "address&amp;&amp;ipv6". An error of the native side keeps the IPv4 values.
    /// </summary>
    public static void GetIPType(Func<string, string, string?>? nativeIPv6Query, string serverIp, string serverPorts,
        out string newServerIp, out AddressFamily mIPType)
    {
        mIPType = AddressFamily.InterNetwork;
        newServerIp = serverIp;
        try
        {
            string? answer = nativeIPv6Query?.Invoke(serverIp, serverPorts);
            if (string.IsNullOrEmpty(answer))
                return;
            string[] parts = answer.Split("&&");
            if (parts.Length > 1 && parts[1] == "ipv6")
            {
                newServerIp = parts[0];
                mIPType = AddressFamily.InterNetworkV6;
            }
        }
        catch (Exception e)
        {
            Log.Warning("ipv6: " + e.Message);
            mIPType = AddressFamily.InterNetwork;
            newServerIp = serverIp;
        }
    }
}
