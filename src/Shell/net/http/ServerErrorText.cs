namespace Qmx.Shell.Net;

/// <summary>The user-facing wording of a server that gave no answer.</summary>
public static class ServerErrorText
{
    /// <summary>Shown instead of any error text that mentions "52" or "Empty reply".</summary>
    public const string NoResponse = "服务器无响应，请检查网络连接或稍后重试";

    /// <summary>
    /// Whether an error text counts as the server's empty reply. Matches any "52" on purpose
    /// (statuses 520 to 529 included), as the hall's scripts expect.
    /// </summary>
    public static bool IsEmptyReply(string error) =>
        error.Contains("52", StringComparison.Ordinal) || error.Contains("Empty reply", StringComparison.Ordinal);
}
