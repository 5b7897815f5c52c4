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

    /// <summary>Members one room takes.</summary>
    public int MaxRoomMembers { get; init; } = 16;

    /// <summary>The service's clock, for the buffers' expiry.</summary>
    public Func<DateTimeOffset> Now { get; init; } = static () => DateTimeOffset.UtcNow;

    public Action<string>? Log { get; init; }

    public override string ToString() => $"voice service on port {Port}, app {AppId}";
}
