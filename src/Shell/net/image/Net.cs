using Qmx.Scripting;
using Qmx.Engine;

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

    private sealed record Address(string Ip, string Port);

    private static readonly Address Defaults = new(DefaultIp, DefaultPort);

    // Per world: each world's configuration gives its own.
    private static Address Current => WorldServices.Current.Get<Address>() ?? Defaults;

    public static string ip
    {
        get => Current.Ip;
        set => WorldServices.Current.Set(Current with { Ip = value });
    }

    /// <summary>The port, as text.</summary>
    public static string prot
    {
        get => Current.Port;
        set => WorldServices.Current.Set(Current with { Port = value });
    }

    /// <summary>Applies the client's settings to <paramref name="world"/>; a missing or empty value keeps the default.</summary>
    [ScriptHidden]
    public static void Configure(World world, string? address, string? port) =>
        world.Services.Set(new Address(
            string.IsNullOrWhiteSpace(address) ? DefaultIp : address.Trim(),
            string.IsNullOrWhiteSpace(port) ? DefaultPort : port.Trim()));
}
