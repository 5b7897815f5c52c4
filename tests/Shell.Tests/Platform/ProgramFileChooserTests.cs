/*
 * Runs ProgramFileChooser against small shell scripts put in place of zenity and kdialog, which it
 * finds through the lookup function given to its constructor. Other tests check how GalleryFolder
 * picks the pictures folder and forms the album's name. Scripts, their recorded arguments and a
 * made-up home live in a temporary folder that Dispose deletes.
 */
using Qmx.Shell.Platform;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Platform;

/// <summary>
/// The desktop chooser runs its program with an argument list and reads the answer. A small
/// stand-in program named "zenity" records what it was given and answers as the user would.
/// </summary>
public sealed class ProgramFileChooserTests : IDisposable
{
    private readonly string _bin = Path.Combine(Path.GetTempPath(), "qmx-chooser-" + Guid.NewGuid().ToString("N")[..12]);

    public ProgramFileChooserTests() => Directory.CreateDirectory(_bin);

    public void Dispose() => GameStage.TryDelete(_bin);

    /// <summary>
    /// The answer becomes the format text of the shell's printf, so a backslash and n in it turn
    /// into a line break; a percent sign or a single quote would need escaping.
    /// </summary>
    private string StandIn(string name, string answer, int exitCode)
    {
        var path = Path.Combine(_bin, name);
        File.WriteAllText(path, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{_bin}/args'; done\nprintf '{answer}'\nexit {exitCode}\n");
        // The script needs the execute right to be started, and setting Unix modes throws on
        // Windows.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public async Task The_chosen_paths_come_back_one_a_line_and_the_arguments_are_passed_as_a_list()
    {
        // The space and $(x) would be split or run if a shell handled them, so they must come back
        // unchanged.
        var zenity = StandIn("zenity", "/home/u/a b.png\\n/home/u/$(x).jpg\\n", 0);
        var chooser = new ProgramFileChooser(name => name == "zenity" ? zenity : null);

        var paths = await chooser.PickAsync(PickKind.Image, multiple: true);

        Assert.Equal(["/home/u/a b.png", "/home/u/$(x).jpg"], paths);
        var args = File.ReadAllText(Path.Combine(_bin, "args"));
        Assert.Contains("--file-selection\n", args);
        Assert.Contains("--multiple\n", args);
        Assert.Contains("--file-filter=Pictures | *.png *.jpg *.jpeg *.webp *.gif *.bmp\n", args);
    }

    [Fact]
    public async Task Closing_the_chooser_is_an_empty_answer()
    {
        var zenity = StandIn("zenity", "", 1);
        var chooser = new ProgramFileChooser(name => name == "zenity" ? zenity : null);
        Assert.Empty(await chooser.PickAsync(PickKind.Video, multiple: false));
    }

    [Fact]
    public void Kdialog_serves_when_zenity_is_missing_and_neither_means_no_chooser()
    {
        var kdialog = StandIn("kdialog", "", 0);
        var chooser = new ProgramFileChooser(name => name == "kdialog" ? kdialog : null);
        Assert.True(chooser.IsAvailable);
        Assert.Equal(kdialog, chooser.Program);
        // Only the first three arguments are compared; what follows them is left open here.
        Assert.Equal(["--title", "Choose a video", "--getopenfilename"], ProgramFileChooser.Arguments("kdialog", PickKind.Video, false).Take(3));

        Assert.False(new ProgramFileChooser(_ => null).IsAvailable);
    }

    [Fact]
    public void The_pictures_folder_comes_from_the_users_xdg_settings_else_home()
    {
        var home = Path.Combine(_bin, "home");
        Directory.CreateDirectory(Path.Combine(home, "cfg"));
        // The value holds $HOME as text, which must be replaced from the same environment the test
        // passes in.
        File.WriteAllText(Path.Combine(home, "cfg", "user-dirs.dirs"), "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/图片\"\n");
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, "cfg") };

        Assert.Equal(Path.Combine(home, "图片"), GalleryFolder.Pictures(n => env.GetValueOrDefault(n)));
        // This folder has no user-dirs.dirs, so the answer falls back to Pictures under the home.
        env["XDG_CONFIG_HOME"] = Path.Combine(home, "elsewhere");
        Assert.Equal(Path.Combine(home, "Pictures"), GalleryFolder.Pictures(n => env.GetValueOrDefault(n)));
    }

    /// <summary>
    /// For ../../etc, turning slashes into underscores gives .._.._etc, and without the leading
    /// dots _.._etc is left. An empty name becomes Qmx Hall.
    /// </summary>
    [Theory]
    [InlineData("Qmx Hall", "Qmx Hall")]
    [InlineData("../../etc", "_.._etc")]
    [InlineData("", "Qmx Hall")]
    [InlineData("星空/棋牌", "星空_棋牌")]
    public void The_album_folder_name_cannot_leave_the_pictures_folder(string product, string folder) =>
        Assert.Equal(folder, GalleryFolder.AlbumFolderName(product));
}
