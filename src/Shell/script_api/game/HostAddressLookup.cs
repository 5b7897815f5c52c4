using System.Net;
using System.Net.Sockets;
using Qmx.Engine;

namespace Qmx.Shell.ScriptApi.Game;

/// <summary>
/// Turns a host name into one address text for the scripts, preferring IPv4. Never fails
/// toward the caller: anything it cannot resolve comes back unchanged, with a warning.
/// </summary>
internal static class HostAddressLookup
{
    /// <summary>The system resolver (blocking); replaceable so the choice among answers can be tested.</summary>
    internal static Func<string, IPAddress[]> Resolve { get; set; } = Dns.GetHostAddresses;

    public static string Lookup(string? hostname)
    {
        if (string.IsNullOrEmpty(hostname))
            return "";
        if (IPAddress.TryParse(hostname, out var literal))
            return literal.ToString();

        try
        {
            var answer = Resolve(hostname);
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
