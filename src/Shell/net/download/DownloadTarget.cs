namespace Qmx.Shell.Net;

/// <summary>Keeps download targets inside the data directory.</summary>
internal static class DownloadTarget
{
    /// <summary>
    /// The full path of <paramref name="file"/> under <paramref name="root"/>, or null when the
    /// name is empty, absolute, or climbs out of the root ("../").
    /// </summary>
    public static string? Resolve(string root, string? file)
    {
        if (string.IsNullOrWhiteSpace(file) || Path.IsPathRooted(file) || file.StartsWith('\\') || file.Contains('\0'))
            return null;
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string full = Path.GetFullPath(Path.Combine(fullRoot, file));
        string prefix = fullRoot + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!full.StartsWith(prefix, comparison) || full.Length == prefix.Length)
            return null;
        return full;
    }
}
