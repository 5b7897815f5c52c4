using Qmx.GameServer.Protocol;

namespace Qmx.GameServer;

/// <summary>
/// Handles one client frame of the command it is mapped to. Frames of one session are handled one
/// at a time in arrival order; an exception is logged and the session goes on.
/// </summary>
public delegate ValueTask FrameHandler(GameSession session, ClientFrame frame, CancellationToken cancellation);
