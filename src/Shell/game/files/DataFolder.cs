using Qmx.Engine;
using Qmx.Shell.Bundles;
using Qmx.Shell.Platform;

namespace Qmx.Shell.Game;

/// <summary>
/// The scripts' files under a world's persistent data directory: folders made, files looked for and
/// fetched. Names that would land outside the data directory are refused.
/// </summary>
public static class DataFolder
{
    /// <summary>
    /// Creates a directory, with any missing parents, unless it exists. The directory must lie in
    /// the persistent data directory (a relative name is taken from there); others are refused.
    /// </summary>
    public static void CreateDirectory(World world, string directory)
    {
        var target = Inside(world, directory);
        if (target is null)
        {
            Log.Warning($"Qmx_CreateDirectory: refused \"{directory}\": it is outside the data directory");
            return;
        }
        if (!Directory.Exists(target))
            Directory.CreateDirectory(target);
    }

    /// <summary>Whether a file exists at the persistent data directory joined with <paramref name="fileName"/>.</summary>
    public static bool FileExists(World world, string fileName)
    {
        var target = string.IsNullOrEmpty(fileName) ? null : ConfinedPath.TryResolve(world.Device.PersistentDataPath, fileName);
        return target is not null && Qmx_FileUtil.IsExistFile(target);
    }

    /// <summary>
    /// Starts downloading <paramref name="url"/>/<paramref name="fileName"/> into the persistent data
    /// directory and returns at once; nothing is reported back. The routine lives on "main" and ends with it.
    /// </summary>
    public static void Fetch(World world, string url, string fileName)
    {
        var host = world.Scene.Find(Qmx_CallEvent.HostObject)?.GetComponent<Qmx_CallEvent>();
        if (host is null || !host.IsActiveAndEnabled)
        {
            Log.Warning($"Qmx_GetFile: nothing on \"{Qmx_CallEvent.HostObject}\" runs the download of {fileName}");
            return;
        }
        host.StartRoutine(FileFetch.Run(url, fileName, world.Device.PersistentDataPath));
    }

    private static string? Inside(World world, string? directory)
    {
        if (string.IsNullOrWhiteSpace(directory))
            return null;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(world.Device.PersistentDataPath));
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory, root));
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return full.Equals(root, comparison) || full.StartsWith(root + Path.DirectorySeparatorChar, comparison) ? full : null;
    }
}
