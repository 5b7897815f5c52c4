using System.Net;
using System.Net.Sockets;
using Qmx.Engine;

namespace Qmx.Shell.Game;

/// <summary>
/// Turns a host name into one address text for the scripts, preferring IPv4. Never fails
/// toward the caller: anything it cannot resolve comes back unchanged, with a warning.
/// </summary>
internal static class HostAddressLookup
{
    /// <summary>The answer of the system resolver (blocking).</summary>
    public static string Lookup(string? hostname) => Lookup(hostname, Dns.GetHostAddresses);

    /// <summary>The answer of <paramref name="resolve"/>, which the choice among answers is tested with.</summary>
    internal static string Lookup(string? hostname, Func<string, IPAddress[]> resolve)
    {
        if (string.IsNullOrEmpty(hostname))
            return "";
        if (IPAddress.TryParse(hostname, out var literal))
            return literal.ToString();

        try
        {
            var answer = resolve(hostname);
            foreach (var address in answer)
            {
                if (address.AddressFamily == AddressFamily.InterNetwork)
                    return address.ToString();
            }
            return answer.Length > 0 ? answer[0].ToString() : hostname;
        }
        catch (Exception error)
        {
            Log.Warning($"Qmx_DoGetHostAddresses failed: host={hostname}, err={error.Message}");
            return hostname;
        }
    }
}
