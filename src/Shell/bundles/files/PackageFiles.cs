using Qmx.Engine;
using Qmx.Shell.Platform;

namespace Qmx.Shell.Bundles;

/// <summary>
/// File checks that treat files packed in the package as files: a path under the package's
/// streaming assets directory is asked of the native side (with that prefix removed), any other
/// path of the file system.
/// </summary>
public static class PackageFiles
{
    /// <summary>The path relative to the package's streaming assets, or null when it is not under it.</summary>
    public static string? PackedPart(string path)
    {
        string prefix = ContentLocations.PackageStreamingAssetsPath.TrimEnd('/') + "/";
        return path.StartsWith(prefix, StringComparison.Ordinal) ? path.Replace(prefix, "", StringComparison.Ordinal) : null;
    }

    /// <summary>Whether the file exists; an error of the native side reaches the caller.</summary>
    public static bool Exists(string path) =>
        PackedPart(path) is { } packed ? NativeActivity.Current.AssetsFileExists(packed) : File.Exists(path);

    /// <summary>SHA-1 of the file as 40 lowercase hex digits, or the empty text when it cannot be read.</summary>
    public static string Sha1(string path)
    {
        if (PackedPart(path) is { } packed)
            return NativeActivity.Current.GetFileSHA1(packed);
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            return Digests.Sha1Hex(s);
        }
        catch (Exception e) when (FileErrors.IsFileSystemError(e))
        {
            return "";
        }
    }
}

internal static class FileErrors
{
    /// <summary>The failures the file operations answer with false, none or the empty text.</summary>
    public static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;

    public static void LogRefused(string what, string path, string folder) =>
        Log.Error($"refused {what} \"{path}\": it leaves the folder {folder}");
}
