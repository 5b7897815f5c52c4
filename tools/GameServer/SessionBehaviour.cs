namespace Qmx.GameServer;

/// <summary>
/// Ways a session can misbehave on purpose, so the client's handling of a bad peer can be exercised.
/// </summary>
[Flags]
public enum SessionBehaviour
{
    None = 0,

    /// <summary>Write every byte on its own, with <see cref="GameServerOptions.TrickleInterval"/> between bytes.</summary>
    Trickle = 1,

    /// <summary>Never answer: packets (heartbeat answers included) are dropped instead of sent.</summary>
    Mute = 2,

    /// <summary>Stop reading: the client's frames pile up in the socket buffers until reading resumes.</summary>
    Deaf = 4,
}
