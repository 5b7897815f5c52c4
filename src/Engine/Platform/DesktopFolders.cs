namespace Qmx.Engine.Platform;

/// <summary>Where each desktop system keeps the player's data folder and the client's read-only content.</summary>
public static class DesktopFolders
{
    /// <summary>The product's folder name where the system names folders for people ("Qmx Hall").</summary>
    public const string ProductFolder = "Qmx Hall";

    /// <summary>The folder name on Linux, where data folders are lower-case names.</summary>
    public const string LinuxFolder = "qmx-hall";

    public static DesktopSystem Current =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>
    /// The per-user data folder: $XDG_DATA_HOME/qmx-hall (else ~/.local/share/qmx-hall) on Linux,
    /// %LOCALAPPDATA%\Qmx Hall on Windows, ~/Library/Application Support/Qmx Hall on macOS.
    /// </summary>
    public static string DataFolder(DesktopSystem system, Func<string, string?> environment, Func<Environment.SpecialFolder, string> folders)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(folders);
        switch (system)
        {
            case DesktopSystem.Windows:
                return Path.Combine(folders(Environment.SpecialFolder.LocalApplicationData), ProductFolder);
            case DesktopSystem.MacOS:
                return Path.Combine(folders(Environment.SpecialFolder.UserProfile), "Library", "Application Support", ProductFolder);
            default:
                var xdg = environment("XDG_DATA_HOME");
                if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
                    xdg = Path.Combine(folders(Environment.SpecialFolder.UserProfile), ".local", "share");
                return Path.Combine(xdg, LinuxFolder);
        }
    }

    /// <summary>
    /// The read-only content folder of a client installed in <paramref name="applicationFolder"/>:
    /// "StreamingAssets" next to the executable, except in a macOS app bundle (the executable in
    /// Contents/MacOS), whose content lives in Contents/Resources.
    /// </summary>
    public static string ContentFolder(string applicationFolder)
    {
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(applicationFolder));
        var contents = Path.GetDirectoryName(folder);
        if (Path.GetFileName(folder) == "MacOS" && contents is not null && Path.GetFileName(contents) == "Contents")
        {
            var resources = Path.Combine(contents, "Resources", "StreamingAssets");
            if (Directory.Exists(resources)) return resources;
        }
        return Path.Combine(folder, "StreamingAssets");
    }

    /// <summary>This machine's per-user data folder.</summary>
    public static string DataFolder() =>
        DataFolder(Current, Environment.GetEnvironmentVariable, f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify));
}
