/*
 * Checks a Debian package from three sides: what dpkg-deb reports about the .deb, what lies in the
 * tree unpacked from it, and how the client behaves when started through its launcher. The package
 * comes from a fixture shared by the collection, so the tests must leave the unpacked tree as they
 * found it. Tests in one xUnit collection run one after another, which the shared tool folder in
 * Client and the before-and-after listing of the install folder rely on.
 */
using SkiaSharp;

namespace Qmx.Packaging.Tests;

/// <summary>The package as dpkg sees it, and the client unpacked from it run as a player's machine would run it.</summary>
[Collection(PackageCollection.Name)]
public class DebianPackageTests(PackageFixture package)
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(2);

    [Fact]
    public void The_control_fields_name_the_package_and_the_libraries_it_needs()
    {
        var fields = Fields("Package", "Version", "Architecture", "Section", "Depends", "Description");
        Assert.Equal("qmx-hall", fields["Package"]);
        Assert.Equal(PackageFixture.Version, fields["Version"]);
        Assert.Equal("amd64", fields["Architecture"]);
        Assert.Equal("games", fields["Section"]);
        // Entries are compared whole, so a library named in the list below must stand without a
        // version condition. libasound2 and libicu are matched by prefix since their package names
        // vary between releases, as in libicu72 or libasound2t64.
        var depends = fields["Depends"].Split(',', StringSplitOptions.TrimEntries).ToList();
        // GL and X for the window, ALSA for sound, fontconfig and a font for text, ICU for languages.
        foreach (var library in new[] { "libgl1", "libx11-6", "libxrandr2", "libxi6", "libxcursor1", "libxinerama1", "libfontconfig1", "fonts-dejavu-core", "libstdc++6", "zlib1g" })
            Assert.Contains(library, depends);
        Assert.Contains(depends, d => d.StartsWith("libasound2", StringComparison.Ordinal));
        Assert.Contains(depends, d => d.StartsWith("libicu", StringComparison.Ordinal));
        Assert.DoesNotContain(depends, d => d.Contains("dotnet", StringComparison.Ordinal));
    }

    [Fact]
    public void The_package_holds_the_program_its_content_a_launcher_a_menu_entry_and_the_icons()
    {
        var listing = Run.Program("dpkg-deb", ["--contents", package.Deb], RunLimit);
        Assert.Equal(0, listing.ExitCode);
        // A line looks like "-rwxr-xr-x root/root 512 ... ./usr/bin/qmx-hall": the first word is
        // the mode, the last the path, and trimming the dot gives "/usr/bin/qmx-hall". This relies
        // on paths without spaces, and ToDictionary throws if two lines end up with the same key.
        var entries = listing.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .ToDictionary(parts => parts[^1].TrimStart('.'), parts => parts[0]);

        Assert.Equal("-rwxr-xr-x", entries["/usr/bin/qmx-hall"]);
        Assert.Equal("-rwxr-xr-x", entries["/opt/qmx-hall/Qmx.Client"]);
        Assert.Contains("/opt/qmx-hall/qmx-settings.json", entries.Keys);
        Assert.Contains("/usr/share/applications/qmx-hall.desktop", entries.Keys);
        Assert.Contains(entries.Keys, path => path.StartsWith("/opt/qmx-hall/StreamingAssets/", StringComparison.Ordinal));
        Assert.Contains(entries.Keys, path => path.StartsWith("/opt/qmx-hall/Resources/ProductBuild/", StringComparison.Ordinal));
        foreach (int size in new[] { 16, 32, 48, 64, 128, 256, 512 })
            Assert.Contains($"/usr/share/icons/hicolor/{size}x{size}/apps/qmx-hall.png", entries.Keys);
        // Nothing a player's machine does not need: no symbols, no second launcher for the embedded server.
        Assert.DoesNotContain(entries.Keys, path => path.EndsWith(".pdb", StringComparison.Ordinal) || path.EndsWith(".dbg", StringComparison.Ordinal));
        Assert.DoesNotContain("/opt/qmx-hall/Qmx.GameServer", entries.Keys);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void Each_icon_is_drawn_at_its_own_size(int size)
    {
        using var icon = SKBitmap.Decode(Path.Combine(package.Root, "usr/share/icons/hicolor", $"{size}x{size}", "apps/qmx-hall.png"));
        Assert.Equal(size, icon.Width);
        Assert.Equal(size, icon.Height);
        Assert.Equal(0, icon.GetPixel(0, 0).Alpha); // a rounded tile: the corners are clear
        Assert.Equal(255, icon.GetPixel(size / 2, size / 2).Alpha);
    }

    [Fact]
    public void The_menu_entry_starts_the_launcher_with_the_link_and_handles_qmx_hall_links()
    {
        // Group headers such as [Desktop Entry] hold no '=' and drop out. The cut is at the first
        // '=', so a value may contain more of them; a key that appears twice, as in a second
        // group, would throw.
        var entry = File.ReadAllLines(Path.Combine(package.Root, "usr/share/applications/qmx-hall.desktop"))
            .Where(line => line.Contains('=')).ToDictionary(line => line[..line.IndexOf('=')], line => line[(line.IndexOf('=') + 1)..]);
        Assert.Equal("Application", entry["Type"]);
        // %u is the desktop entry code for a single URL, which is how a clicked link reaches the
        // launcher as its argument.
        Assert.Equal("qmx-hall %u", entry["Exec"]);
        Assert.Equal("qmx-hall", entry["Icon"]);
        Assert.Contains("x-scheme-handler/qmx-hall", entry["MimeType"].Split(';'));
        Assert.Contains("Game", entry["Categories"].Split(';'));
    }

    [Fact]
    public void The_unpacked_client_opens_its_window_on_the_lobby_without_dotnet()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "this test opens a window: run it under a display (the README's test command starts one)");
        string shot = Path.Combine(package.Folder, "lobby.png");
        var run = Client(["--report-screen", "lobby", "--screenshot", shot, "--screenshot-frame", "120"]);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Client: screen \"lobby\" first drawn", run.Output);
        using var picture = SKBitmap.Decode(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // The lobby, not a blank window: its felt, trim and texts give many colours.
        var colours = new HashSet<uint>();
        // Taking one pixel in eight both ways gives 160 x 90 = 14,400 samples, enough to tell a
        // drawn screen from a plain one without reading all 921,600 pixels.
        for (int y = 0; y < picture.Height; y += 8)
            for (int x = 0; x < picture.Width; x += 8)
                colours.Add((uint)picture.GetPixel(x, y));
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the window did not show the lobby");
    }

    [Fact]
    public void A_room_link_given_to_the_launcher_becomes_the_start_up_command()
    {
        var run = Client(["qmx-hall://room/000012", "--headless", "--seconds", "6"]);
        Assert.True(run.ExitCode == 0, run.Output);
        // The launcher has to hand the link on beside the other options, and the client reads
        // 000012 as the number 12.
        Assert.Contains("hall: start-up link qmx-hall://room/000012 enters room 12", run.Output);
    }

    [Fact]
    public void Running_the_client_writes_nothing_into_its_install_folder()
    {
        var before = Snapshot(package.InstallFolder);
        var run = Client(["--headless", "--seconds", "3"]);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Equal(before, Snapshot(package.InstallFolder));
    }

    // The unpacked launcher with a PATH that holds only what a shell script needs (no dotnet), a
    // fresh data folder and a home of its own.
    private Run Client(string[] args)
    {
        // The links are made once and reused by later runs. A launcher script that calls another
        // tool needs it added to this list, or it will not find it.
        string tools = Path.Combine(package.Folder, "path");
        if (!Directory.Exists(tools))
        {
            Directory.CreateDirectory(tools);
            foreach (var tool in new[] { "sh", "readlink", "dirname" })
                File.CreateSymbolicLink(Path.Combine(tools, tool), Which(tool));
        }
        // A new home for each run keeps the data of one run from reaching the next; XDG_DATA_HOME
        // lies inside it, so one delete removes both.
        string home = Directory.CreateTempSubdirectory("qmx-package-home-").FullName;
        var environment = new Dictionary<string, string?>
        {
            ["PATH"] = tools,
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = Path.Combine(home, "data"),
            ["DOTNET_ROOT"] = null,
            ["DOTNET_HOST_PATH"] = null,
        };
        try
        {
            return Run.Program(package.Launcher, args, RunLimit, environment, workingDirectory: home);
        }
        finally
        {
            // Cleaning up is best effort: an exception leaving this finally block would hide the
            // result or the failure of the run itself.
            try { Directory.Delete(home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string Which(string tool) =>
        new[] { "/usr/bin", "/bin" }.Select(dir => Path.Combine(dir, tool)).FirstOrDefault(File.Exists)
        ?? throw new FileNotFoundException($"{tool} not found in /usr/bin or /bin");

    /// <summary>
    /// FileInfo.Exists is false for a directory, so folders are listed with size -1 but still with
    /// their write time. The time also reveals a file rewritten at the same length. Enumeration
    /// order is not guaranteed, hence the ordinal sort, without which two equal trees could compare
    /// as different.
    /// </summary>
    private static List<string> Snapshot(string folder) =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Select(path => new FileInfo(path))
            .Select(f => $"{Path.GetRelativePath(folder, f.FullName)} {(f.Exists ? f.Length : -1)} {f.LastWriteTimeUtc.Ticks}")
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// dpkg-deb prints the bare value when asked for one field but puts the names in front when
    /// asked for several, so it is run once for each name.
    /// </summary>
    private Dictionary<string, string> Fields(params string[] names)
    {
        var result = new Dictionary<string, string>();
        foreach (var name in names)
        {
            var run = Run.Program("dpkg-deb", ["--field", package.Deb, name], RunLimit);
            Assert.Equal(0, run.ExitCode);
            result[name] = run.Output.Trim();
        }
        return result;
    }
}
