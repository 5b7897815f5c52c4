namespace Qmx.Shell.Services;

/// <summary>File ids of voice messages: 32 lowercase hexadecimal digits, as the service makes them.</summary>
public static class VoiceFileIds
{
    public const int Length = 32;

    public static string New() => Guid.NewGuid().ToString("N");

    public static bool IsValid(string? id) =>
        id is { Length: Length } && id.All(static c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
