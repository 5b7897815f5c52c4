using Qmx.Engine;

namespace Qmx.Shell.Bundles;

/// <summary>
/// The folders content comes from: the persistent data directory (with the writable content
/// directory "StreamingAssets" under it, which wins) and the package's read-only streaming assets.
/// They follow the current world's device facts unless its configuration (or a test, once the world
/// is current) names them; a folder named so is that world's alone.
/// </summary>
public static class ContentLocations
{
    public const string ContentFolderName = "StreamingAssets";

    // The folders a world was given; a null one follows its device.
    private sealed record Folders(string? Persistent, string? Package);
    private static readonly Folders Following = new(null, null);

    private static Folders Given => WorldServices.Current.Get<Folders>() ?? Following;

    public static string PersistentDataPath
    {
        get => Given.Persistent ?? World.Current?.Device.PersistentDataPath ?? throw new InvalidOperationException("no persistent data directory: no running world");
        set => WorldServices.Current.Set(Given with { Persistent = value });
    }

    /// <summary>The package's streaming assets directory (read-only).</summary>
    public static string PackageStreamingAssetsPath
    {
        get => Given.Package ?? World.Current?.Device.PackagePath ?? throw new InvalidOperationException("no package directory: no running world");
        set => WorldServices.Current.Set(Given with { Package = value });
    }

    /// <summary>Names the folders of <paramref name="world"/>; a null one keeps what it had.</summary>
    public static void Configure(World world, string? persistent, string? package)
    {
        var given = world.Services.Get<Folders>() ?? Following;
        world.Services.Set(new Folders(persistent ?? given.Persistent, package ?? given.Package));
    }

    /// <summary>The persistent data directory of <paramref name="world"/>, whichever world is current.</summary>
    public static string PersistentDataPathOf(World world) =>
        world.Services.Get<Folders>()?.Persistent ?? world.Device.PersistentDataPath;

    /// <summary>"StreamingAssets" under the persistent data directory.</summary>
    public static string WritableContentPath => Path.Combine(PersistentDataPath, ContentFolderName);
}
