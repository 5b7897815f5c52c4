namespace Qmx.Tests.Shared;

/// <summary>Names of this machine that the hosts file maps to 127.0.0.1, for reaching a local server under a name that is not written as a loopback address.</summary>
public static class LoopbackNames
{
    /// <summary>Such a name other than "localhost" (the machine's own name, say), or the empty text when the hosts file has none.</summary>
    public static string Other { get; } = File.ReadLines("/etc/hosts")
        .Select(l => l.Split('#')[0].Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries))
        .Where(f => f.Length > 1 && f[0] == "127.0.0.1")
        .SelectMany(f => f.Skip(1))
        .FirstOrDefault(n => n != "localhost" && !n.Contains('.', StringComparison.Ordinal)) ?? "";
}
