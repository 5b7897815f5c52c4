using Qmx.Engine;

namespace Qmx.Shell.Bundles;

/// <summary>
/// The folders content comes from: the persistent data directory (with the writable content
/// directory "StreamingAssets" under it, which wins) and the package's read-only streaming assets.
/// They follow the current world's device facts unless set explicitly.
/// </summary>
public static class ContentLocations
{
    public const string ContentFolderName = "StreamingAssets";

    private static string? s_persistent;
    private static string? s_package;

    public static string PersistentDataPath
    {
        get => s_persistent ?? World.Current?.Device.PersistentDataPath ?? throw new InvalidOperationException("no persistent data directory: no running world");
        set => s_persistent = value;
    }

    /// <summary>The package's streaming assets directory (read-only).</summary>
    public static string PackageStreamingAssetsPath
    {
        get => s_package ?? World.Current?.Device.PackagePath ?? throw new InvalidOperationException("no package directory: no running world");
        set => s_package = value;
    }

    /// <summary>"StreamingAssets" under the persistent data directory.</summary>
    public static string WritableContentPath => Path.Combine(PersistentDataPath, ContentFolderName);

    /// <summary>Back to following the current world.</summary>
    public static void Reset()
    {
        s_persistent = null;
        s_package = null;
    }
}
