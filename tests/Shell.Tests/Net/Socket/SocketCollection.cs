namespace Qmx.Shell.Tests.Net.Socket;

/// <summary>Socket tests share the engine world, the script callback target and the registered manager.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SocketCollection
{
    public const string Name = "socket";
}
