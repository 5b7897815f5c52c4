namespace Qmx.GameServer.Demo;

/// <summary>The command numbers the demo hall's scripts and its server agree on (JSON payloads, but for <see cref="RoundResult"/>).</summary>
public static class DemoCommands
{
    /// <summary>The client's heartbeat; the server answers with the same command.</summary>
    public const uint Heartbeat = 100;

    /// <summary>{"device": id} → {"code": 0, "uid", "name", "gold", "avatar", "voiceTicket"}; the voice ticket (for the player's voice messages) only when the hall has a voice service.</summary>
    public const uint GuestLogin = 1001;

    /// <summary>{} → {"rooms": [{"id", "game", "base", "players", "seats"}, ...]}.</summary>
    public const uint RoomList = 1002;

    /// <summary>{"id": room} → {"code": 0 entered, 1 full, 2 no such room, "id", "game"}; a Bull Fight room then sends <see cref="TableState"/>.</summary>
    public const uint EnterRoom = 1003;

    /// <summary>{} → {"code": 0, "sector": 1-12, "prize", "gold"} or {"code": 1} when today's free spin is used.</summary>
    public const uint PrizeWheel = 1004;

    /// <summary>
    /// {"room": id} → {"code": 0, "room", "ticket"}: a fresh voice ticket for the logged-in player,
    /// for that live room ("" or no room: for voice messages); code 1 without a voice service, 2
    /// before the login, 3 for a room id over 64 characters.
    /// </summary>
    public const uint VoiceTicket = 1005;

    /// <summary>Server push: {"zh": text, "en": text}, one announcement line in both languages.</summary>
    public const uint Announcement = 2001;

    /// <summary>Server push on sitting down: {"room", "base", "you", "seats": [{"seat", "name", "gold", "avatar", "bot", "present"}]}.</summary>
    public const uint TableState = 3001;

    /// <summary>Client: {} when it is ready for the next round (after its pause).</summary>
    public const uint RoundReady = 3002;

    /// <summary>Server: {"code": 0, "round", "dice": [a, b], "banker", "stake", "gold": [4], "cards": [your five]}; code 1 when the player's gold is below the stake.</summary>
    public const uint RoundStart = 3003;

    /// <summary>Client: {} once the player has turned their fifth card.</summary>
    public const uint RevealHand = 3004;

    /// <summary>Server, a schema frame: bullfight.RoundResult (content/pb/bullfight.proto): round, banker, void, hands [{seat, cards, value, multiple, bull, left}], delta [4], gold [4].</summary>
    public const uint RoundResult = 3005;

    /// <summary>Client: {} → {"code": 0, "gold"}: the player stands up and goes back to the lobby.</summary>
    public const uint LeaveTable = 3006;

    /// <summary>Server push: {"seat", "round"} when someone gets up (round 0 between rounds).</summary>
    public const uint SeatLeft = 3007;

    /// <summary>Server push: a seat object as in <see cref="TableState"/> when a new bot sits down.</summary>
    public const uint SeatJoined = 3008;

    /// <summary>Client: {"file", "ms"}, a voice message uploaded to the voice service → the table: {"seat", "file", "ms"}.</summary>
    public const uint TableVoice = 3009;
}
