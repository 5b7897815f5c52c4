/*
 * Checks where the client keeps its data and finds its content on each desktop system. The data
 * folder is computed from a system, an environment lookup and a known-folder lookup, all passed
 * in, so the rows do not depend on the machine's own settings. The content tests use a temporary
 * directory and change its layout between calls.
 */
using Qmx.Engine.Platform;

namespace Qmx.Engine.Tests.Platform;

public class DesktopFoldersTests
{
    /// <summary>
    /// Throws for any other folder, so a new dependency in DataFolder shows up as a failed test.
    /// </summary>
    private static string Known(Environment.SpecialFolder folder) => folder switch
    {
        Environment.SpecialFolder.LocalApplicationData => @"C:\Users\Lan\AppData\Local",
        Environment.SpecialFolder.UserProfile => "/home/lan",
        _ => throw new ArgumentOutOfRangeException(nameof(folder), folder, "not a folder the data folder is made from"),
    };

    /// <summary>
    /// XDG_DATA_HOME counts on Linux alone, and there only as an absolute path: "relative/data"
    /// falls back to the home folder. Linux also uses a lower-case name with a hyphen.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Windows, null, @"C:\Users\Lan\AppData\Local", "Qmx Hall")]
    [InlineData(DesktopSystem.Windows, "/elsewhere", @"C:\Users\Lan\AppData\Local", "Qmx Hall")]
    [InlineData(DesktopSystem.MacOS, null, "/home/lan/Library/Application Support", "Qmx Hall")]
    [InlineData(DesktopSystem.Linux, null, "/home/lan/.local/share", "qmx-hall")]
    [InlineData(DesktopSystem.Linux, "relative/data", "/home/lan/.local/share", "qmx-hall")]
    [InlineData(DesktopSystem.Linux, "/srv/data", "/srv/data", "qmx-hall")]
    public void Each_system_keeps_the_data_folder_in_its_own_place(DesktopSystem system, string? xdgDataHome, string parent, string name)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome };
        string folder = DesktopFolders.DataFolder(system, n => env.GetValueOrDefault(n), Known);
        Assert.Equal(Path.Combine(parent, name), folder);
    }

    [Fact]
    public void This_machine_has_its_systems_folder()
    {
        Assert.Equal(OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux, DesktopFolders.Current);
        Assert.Equal(DesktopFolders.DataFolder(), DesktopDeviceFacts.DefaultDataDirectory());
    }

    [Fact]
    public void Content_is_next_to_the_executable_except_in_a_mac_app_bundle()
    {
        var root = Directory.CreateTempSubdirectory("qmx-folders-").FullName;
        try
        {
            var plain = Path.Combine(root, "Qmx Hall");
            // The folder does not exist yet, so the answer comes from the path alone; the trailing
            // separator must not change it.
            Assert.Equal(Path.Combine(plain, "StreamingAssets"), DesktopFolders.ContentFolder(plain + Path.DirectorySeparatorChar));

            var macos = Path.Combine(root, "Qmx Hall.app", "Contents", "MacOS");
            Directory.CreateDirectory(macos);
            // A bundle without content in Resources is read like any folder, so the message names one place.
            Assert.Equal(Path.Combine(macos, "StreamingAssets"), DesktopFolders.ContentFolder(macos));
            var resources = Path.Combine(root, "Qmx Hall.app", "Contents", "Resources", "StreamingAssets");
            Directory.CreateDirectory(resources);
            // The same argument now gives another answer, because the Resources folder exists: the
            // choice depends on what is on disk at the time of the call.
            Assert.Equal(resources, DesktopFolders.ContentFolder(macos));
            Assert.Equal(resources, new DesktopDeviceFacts(Path.Combine(root, "data"), macos).PackagePath);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
