namespace Qmx.GameServer.Voice;

/// <summary>
/// Makes voice tickets on the server side for a player the game server has logged in: the key
/// never leaves the server, so a client can only speak as the player it was given a ticket for.
/// </summary>
public sealed class VoiceTicketIssuer
{
    /// <summary>A login's ticket life: a client asks for a fresh one before it runs out.</summary>
    public static readonly TimeSpan DefaultLifetime = TimeSpan.FromHours(2);

    private readonly string _key;
    private readonly Func<DateTimeOffset> _now;

    public VoiceTicketIssuer(int appId, string key, TimeSpan? lifetime = null, Func<DateTimeOffset>? now = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        AppId = appId;
        _key = key;
        Lifetime = lifetime ?? DefaultLifetime;
        if (Lifetime <= TimeSpan.Zero || Lifetime > VoiceTicket.DefaultMaxLife)
            throw new ArgumentOutOfRangeException(nameof(lifetime), "a ticket lives more than nothing and at most a day");
        _now = now ?? (static () => DateTimeOffset.UtcNow);
    }

    /// <summary>An issuer with the voice service's own application id, key and clock.</summary>
    public static VoiceTicketIssuer For(VoiceServiceOptions service, TimeSpan? lifetime = null) =>
        new(service.AppId, service.AuthKey, lifetime, service.Now);

    public int AppId { get; }

    public TimeSpan Lifetime { get; }

    /// <summary>A ticket for this player's voice messages (uploads and downloads).</summary>
    public string ForMessages(string userId) => ForRoom("", userId);

    /// <summary>A ticket for this player in this live room only.</summary>
    public string ForRoom(string roomId, string userId)
    {
        ArgumentNullException.ThrowIfNull(roomId);
        ArgumentException.ThrowIfNullOrEmpty(userId);
        return VoiceTicket.Create(AppId, roomId, userId, _key, _now() + Lifetime);
    }

    public override string ToString() => $"voice tickets for app {AppId}, {Lifetime} each"; // never the key
}
