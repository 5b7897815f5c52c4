using Qmx.Engine;

namespace Qmx.Shell.Bundles;

/// <summary>
/// The folders content comes from: the persistent data directory (with the writable content
/// directory "StreamingAssets" under it, which wins) and the package's read-only streaming assets.
/// They follow the current world's device facts unless set explicitly; a path set explicitly is the
/// current world's alone (with no world, this flow of work's).
/// </summary>
public static class ContentLocations
{
    public const string ContentFolderName = "StreamingAssets";

    private static readonly WorldService<string> s_persistent = new();
    private static readonly WorldService<string> s_package = new();

    public static string PersistentDataPath
    {
        get => s_persistent.Current ?? World.Current?.Device.PersistentDataPath ?? throw new InvalidOperationException("no persistent data directory: no running world");
        set => s_persistent.Current = value;
    }

    /// <summary>The package's streaming assets directory (read-only).</summary>
    public static string PackageStreamingAssetsPath
    {
        get => s_package.Current ?? World.Current?.Device.PackagePath ?? throw new InvalidOperationException("no package directory: no running world");
        set => s_package.Current = value;
    }

    /// <summary>"StreamingAssets" under the persistent data directory.</summary>
    public static string WritableContentPath => Path.Combine(PersistentDataPath, ContentFolderName);

    /// <summary>Back to following the current world (a fresh world follows its own from the start).</summary>
    public static void Reset()
    {
        s_persistent.Current = null;
        s_package.Current = null;
    }
}
