using Qmx.GameServer.Protocol;

namespace Qmx.GameServer;

/// <summary>Handlers every deployment can use; game rooms bring their own.</summary>
public static class StandardHandlers
{
    /// <summary>Answers a data frame with a packet of the same command, kind, flag and payload bytes.</summary>
    public static ValueTask Echo(GameSession session, ClientFrame frame, CancellationToken cancellation)
    {
        var data = frame.AsData();
        return session.SendAsync(new ServerPacket(data.Command, data.Kind, data.Payload, data.ZipFlag), cancellation);
    }

    /// <summary>
    /// Joins the room named by the frame's text and answers with the same command and the text
    /// "{room}:{member count}".
    /// </summary>
    public static ValueTask JoinRoom(GameSession session, ClientFrame frame, CancellationToken cancellation)
    {
        string room = frame.AsData().Text();
        int members = session.Server.Rooms.Join(session, room);
        return session.SendJsonAsync(frame.Command, $"{room}:{members}", cancellation);
    }

    /// <summary>
    /// Sends the frame's payload, with its command, kind and flag, to every member of the sender's
    /// room, the sender included. A sender in no room gets it back alone.
    /// </summary>
    public static async ValueTask BroadcastToRoom(GameSession session, ClientFrame frame, CancellationToken cancellation)
    {
        var data = frame.AsData();
        var packet = new ServerPacket(data.Command, data.Kind, data.Payload, data.ZipFlag);
        if (session.Room is { } room)
            await session.Server.Rooms.BroadcastAsync(room, packet, except: null, cancellation).ConfigureAwait(false);
        else
            await session.SendAsync(packet, cancellation).ConfigureAwait(false);
    }
}
