using Qmx.GameServer.Protocol;

namespace Qmx.GameServer;

/// <summary>Named rooms of sessions. A session is in at most one room and leaves it when it ends.</summary>
public sealed class RoomRegistry
{
    private readonly object _lock = new();
    private readonly Dictionary<string, HashSet<GameSession>> _rooms = new(StringComparer.Ordinal);

    /// <summary>Puts the session in a room, leaving the room it was in. Returns the room's member count.</summary>
    public int Join(GameSession session, string room)
    {
        ArgumentNullException.ThrowIfNull(room);
        lock (_lock)
        {
            LeaveLocked(session);
            if (session.IsClosing)
                return _rooms.TryGetValue(room, out var existing) ? existing.Count : 0;
            if (!_rooms.TryGetValue(room, out var members))
                _rooms[room] = members = [];
            members.Add(session);
            session.Room = room;
            return members.Count;
        }
    }

    public void Leave(GameSession session)
    {
        lock (_lock)
            LeaveLocked(session);
    }

    public IReadOnlyList<GameSession> Members(string room)
    {
        lock (_lock)
            return _rooms.TryGetValue(room, out var members) ? members.ToArray() : [];
    }

    public IReadOnlyList<string> Names
    {
        get
        {
            lock (_lock)
                return _rooms.Keys.ToArray();
        }
    }

    /// <summary>Sends a packet to every member of a room, optionally not to one of them.</summary>
    public Task BroadcastAsync(string room, ServerPacket packet, GameSession? except = null, CancellationToken cancellation = default) =>
        GameServerHost.SendToAllAsync(Members(room), packet, except, cancellation);

    private void LeaveLocked(GameSession session)
    {
        if (session.Room is not { } current)
            return;
        if (_rooms.TryGetValue(current, out var members))
        {
            members.Remove(session);
            if (members.Count == 0)
                _rooms.Remove(current);
        }
        session.Room = null;
    }
}
