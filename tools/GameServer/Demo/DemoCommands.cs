namespace Qmx.GameServer.Demo;

/// <summary>The command numbers the demo hall's scripts and its server agree on (JSON payloads).</summary>
public static class DemoCommands
{
    /// <summary>The client's heartbeat; the server answers with the same command.</summary>
    public const uint Heartbeat = 100;

    /// <summary>{"device": id} → {"code": 0, "uid", "name", "gold", "avatar"}.</summary>
    public const uint GuestLogin = 1001;

    /// <summary>{} → {"rooms": [{"id", "game", "base", "players", "seats"}, ...]}.</summary>
    public const uint RoomList = 1002;

    /// <summary>{"id": room} → {"code": 0 or 1, "id"}; 1 when the room is full.</summary>
    public const uint EnterRoom = 1003;

    /// <summary>Server push: {"zh": text, "en": text}, one announcement line in both languages.</summary>
    public const uint Announcement = 2001;
}
