using Qmx.Engine.Platform;

namespace Qmx.Shell.Platform;

/// <summary>
/// Where the desktop keeps the user's pictures: the XDG pictures folder on Linux (from
/// user-dirs.dirs, else ~/Pictures), the system's pictures folder elsewhere. The hall's own
/// pictures go into a subfolder named after the product.
/// </summary>
public static class GalleryFolder
{
    /// <summary>The user's pictures folder, read from the given environment.</summary>
    public static string Pictures(Func<string, string?> environment) =>
        Pictures(DesktopFolders.Current, environment, f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>
    /// The user's pictures folder on the given system: the known Pictures folder on Windows
    /// (which the user may have moved), ~/Pictures on macOS, the XDG one on Linux.
    /// </summary>
    public static string Pictures(DesktopSystem system, Func<string, string?> environment, Func<Environment.SpecialFolder, string> folders)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(folders);
        if (system == DesktopSystem.Windows)
            return folders(Environment.SpecialFolder.MyPictures);
        if (system == DesktopSystem.MacOS)
            return Path.Combine(folders(Environment.SpecialFolder.UserProfile), "Pictures");
        string home = environment("HOME") is { Length: > 0 } h ? h : folders(Environment.SpecialFolder.UserProfile);
        string config = environment("XDG_CONFIG_HOME") is { } x && Path.IsPathRooted(x) ? x : Path.Combine(home, ".config");
        return FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home) ?? Path.Combine(home, "Pictures");
    }

    /// <summary>The user's pictures folder of this process's environment.</summary>
    public static string Pictures() => Pictures(Environment.GetEnvironmentVariable);

    /// <summary>A folder name made of the product name: no separators or characters a file system refuses.</summary>
    public static string AlbumFolderName(string product)
    {
        var invalid = Path.GetInvalidFileNameChars().Concat(['/', '\\', ':', '*', '?', '"', '<', '>', '|']).ToHashSet();
        var name = new string((product ?? "").Select(c => invalid.Contains(c) || char.IsControl(c) ? '_' : c).ToArray()).Trim().Trim('.');
        return name.Length == 0 ? "Qmx Hall" : name;
    }

    // XDG_PICTURES_DIR="$HOME/Pictures" (only "$HOME/..." or an absolute path are valid there).
    private static string? FromUserDirs(string file, string home)
    {
        try
        {
            if (!File.Exists(file))
                return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
                    continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal))
                    value = home + value["$HOME".Length..];
                if (!Path.IsPathRooted(value) || Path.TrimEndingDirectorySeparator(Path.GetFullPath(value)) == Path.TrimEndingDirectorySeparator(Path.GetFullPath(home)))
                    return null; // a pictures folder that is home itself means "not set"
                return Path.GetFullPath(value);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
