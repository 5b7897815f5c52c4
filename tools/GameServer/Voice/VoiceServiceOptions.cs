namespace Qmx.GameServer.Voice;

/// <summary>
/// The voice service's settings. The application id and the key that signs authentication
/// buffers come from the embedding program's settings; the key is never logged.
/// </summary>
public sealed record VoiceServiceOptions
{
    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; }

    public int AppId { get; init; }

    public string AuthKey { get; init; } = "";

    /// <summary>The largest voice message file taken.</summary>
    public int MaxFileBytes { get; init; } = 1024 * 1024;

    /// <summary>Message files kept; the oldest go first beyond this.</summary>
    public int MaxFiles { get; init; } = 4096;

    /// <summary>
    /// The service's data folder; messages are kept on disk in its "voice-messages" folder, which
    /// the service empties when it starts. Empty: a folder of its own in the temporary directory,
    /// removed when the service stops.
    /// </summary>
    public string DataFolder { get; init; } = "";

    /// <summary>The bytes all kept message files may take together; the oldest go first beyond this.</summary>
    public long MaxStoreBytes { get; init; } = 256L * 1024 * 1024;

    /// <summary>A message file older than this is gone (answered 404) and its bytes freed.</summary>
    public TimeSpan MaxFileAge { get; init; } = TimeSpan.FromDays(1);

    /// <summary>The longest life the service grants a ticket, whatever it claims.</summary>
    public TimeSpan MaxTicketLife { get; init; } = VoiceTicket.DefaultMaxLife;

    /// <summary>Members one room takes.</summary>
    public int MaxRoomMembers { get; init; } = 16;

    /// <summary>The service's clock, for the buffers' expiry.</summary>
    public Func<DateTimeOffset> Now { get; init; } = static () => DateTimeOffset.UtcNow;

    public Action<string>? Log { get; init; }

    public override string ToString() => $"voice service on port {Port}, app {AppId}"; // never the key
}
