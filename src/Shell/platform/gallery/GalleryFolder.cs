namespace Qmx.Shell.Platform;

/// <summary>
/// Where the desktop keeps the user's pictures: the XDG pictures folder on Linux (from
/// user-dirs.dirs, else ~/Pictures), the system's pictures folder elsewhere. The hall's own
/// pictures go into a subfolder named after the product.
/// </summary>
public static class GalleryFolder
{
    /// <summary>The user's pictures folder, read from the given environment.</summary>
    public static string Pictures(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux())
            return Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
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
