namespace Qmx.Shell.Net;

/// <summary>Where to connect, and the name the scripts know the connection by.</summary>
/// <param name="ip">A numeric IPv4 or IPv6 address, or a host name.</param>
/// <param name="name">Passed back to the scripts with every status and text packet.</param>
public readonly record struct Qmx_RemoteInfo(string? ip, int port, string? name);
