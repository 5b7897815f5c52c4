namespace Qmx.Shell.Tests.Net.Socket;

/// <summary>
/// Socket tests run one at a time: each has a world, a manager and seams of its own, but they
/// wait on real connections, heartbeat periods and timeouts, which a machine busy with every
/// other test would stretch past their bounds.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SocketCollection
{
    public const string Name = "socket";
}
