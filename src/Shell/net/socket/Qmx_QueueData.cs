namespace Qmx.Shell.Net;

/// <summary>
/// An item waiting for the main thread: a status word, or a whole incoming packet (header included).
/// Status items carry 0 in both integers.
/// </summary>
public readonly record struct Qmx_QueueData(string? remoteName, string type, object data, int zip, int protype)
{
    public const string STATUS = "STATUS";
    public const string PACKAGE = "PACKAGE";

    public static Qmx_QueueData Status(string? remoteName, string word) => new(remoteName, STATUS, word, 0, 0);

    public static Qmx_QueueData Package(string? remoteName, byte[] packet) =>
        new(remoteName, PACKAGE, packet, packet[0], packet[1]);
}
