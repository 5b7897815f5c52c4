using Qmx.Scripting;

namespace Qmx.Shell.Net;

/// <summary>
/// The game server's default address as the scripts see it. The client sets both from its
/// settings at start-up (<see cref="Configure"/>); scripts may read and change them.
/// </summary>
[ScriptFacing]
public static class Net
{
    /// <summary>The address used when the settings name none: the embedded demo server on loopback.</summary>
    public const string DefaultIp = "127.0.0.1";
    public const string DefaultPort = "1210";

    public static string ip = DefaultIp;

    /// <summary>The port, as text.</summary>
    public static string prot = DefaultPort;

    /// <summary>Applies the client's settings; a missing or empty value keeps the default.</summary>
    [ScriptHidden]
    public static void Configure(string? address, string? port)
    {
        ip = string.IsNullOrWhiteSpace(address) ? DefaultIp : address.Trim();
        prot = string.IsNullOrWhiteSpace(port) ? DefaultPort : port.Trim();
    }
}
