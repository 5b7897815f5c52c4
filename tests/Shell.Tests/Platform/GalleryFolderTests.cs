/*
 * Checks which pictures folder GalleryFolder.Pictures picks for each desktop system, passing the
 * environment and the known folders in as functions so that the answer does not come from the real
 * user's settings.
 */
using Qmx.Engine.Platform;
using Qmx.Shell.Platform;

namespace Qmx.Shell.Tests.Platform;

public class GalleryFolderTests
{
    /// <summary>
    /// Throws for a folder other than these two, so an unexpected lookup fails the test.
    /// </summary>
    private static string Known(Environment.SpecialFolder folder) => folder switch
    {
        Environment.SpecialFolder.MyPictures => @"D:\Moved\Pictures",
        Environment.SpecialFolder.UserProfile => "/Users/lan",
        _ => throw new ArgumentOutOfRangeException(nameof(folder), folder, "not a folder pictures are found from"),
    };

    [Theory]
    // Windows asks the system for the known folder, which follows a user who moved it; no XDG file is read.
    [InlineData(DesktopSystem.Windows, @"D:\Moved\Pictures")]
    [InlineData(DesktopSystem.MacOS, "/Users/lan/Pictures")]
    public void Windows_and_macos_use_the_systems_pictures_folder(DesktopSystem system, string expected)
    {
        // Both variables point elsewhere on purpose: an answer under /home/other would show that
        // they had been used.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/other", ["XDG_CONFIG_HOME"] = "/home/other/.config" };
        Assert.Equal(expected, GalleryFolder.Pictures(system, n => env.GetValueOrDefault(n), Known));
    }

    [Fact]
    public void Linux_without_a_home_variable_falls_back_to_the_profile_folder()
    {
        Assert.Equal(Path.Combine("/Users/lan", "Pictures"), GalleryFolder.Pictures(DesktopSystem.Linux, _ => null, Known));
    }
}
