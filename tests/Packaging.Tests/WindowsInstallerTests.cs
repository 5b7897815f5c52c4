/*
 * Checks what the Windows build delivers, using the installer, zip and Wine machine that
 * WindowsBuildFixture prepares once for the collection. The install, lobby and link tests work on
 * the fixture's machine, where the installer has already run. The uninstall test makes a machine
 * of its own, since it takes the installation away, and the zip test reads the archive without
 * Wine. Where a client is started through the shell, its output is not captured, so the test
 * follows its log file instead.
 */
using System.IO.Compression;

namespace Qmx.Packaging.Tests;

/// <summary>The Windows installer run silently on a Wine machine, and the client it installed run as a player would.</summary>
[Collection(WindowsBuildCollection.Name)]
public class WindowsInstallerTests(WindowsBuildFixture build)
{
    /// <summary>
    /// The number is padded with zeros, and the client has to read 000012 as room 12.
    /// </summary>
    private const string Link = "qmx-hall://room/000012";
    private const string HandlerKey = @"HKCU\Software\Classes\qmx-hall";
    private static readonly TimeSpan LogLimit = TimeSpan.FromMinutes(3);

    private WineMachine Machine => build.Machine;

    [Fact]
    public void The_silent_install_puts_the_client_a_shortcut_and_the_link_handler_in_the_users_own_places()
    {
        // Per user, without administrator rights: nothing under Program Files.
        Assert.True(File.Exists(Path.Combine(Machine.InstallFolder, "Qmx.Client.exe")));
        Assert.True(File.Exists(Path.Combine(Machine.InstallFolder, "qmx-settings.json")));
        Assert.True(File.Exists(Path.Combine(Machine.InstallFolder, "qmx-hall.ico")));
        Assert.True(File.Exists(Path.Combine(Machine.InstallFolder, "Uninstall.exe")));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(Machine.InstallFolder, "StreamingAssets")));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(Machine.InstallFolder, "Resources", "ProductBuild"), "*", SearchOption.AllDirectories));
        // Debug symbols and the game server must stay out of a player's installation.
        Assert.Empty(Directory.GetFiles(Machine.InstallFolder, "*.pdb", SearchOption.AllDirectories));
        Assert.False(File.Exists(Path.Combine(Machine.InstallFolder, "Qmx.GameServer.exe")));
        Assert.True(File.Exists(Path.Combine(Machine.StartMenu, "Qmx Hall.lnk")));

        var command = Machine.Registry(HandlerKey + @"\shell\open\command");
        Assert.NotNull(command);
        // The program's path is quoted because "Qmx Hall" holds a space, and "%1" is quoted so
        // that the link arrives as one argument.
        Assert.Contains(@"""C:\users\", command);
        Assert.Contains(@"\AppData\Local\Programs\Qmx Hall\Qmx.Client.exe"" ""%1""", command);
        // Windows treats a class as a link scheme only when its key carries a value of this name.
        Assert.Contains("URL Protocol", Machine.Registry(HandlerKey));
        Assert.Contains("QuietUninstallString", Machine.Registry(@"HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\QmxHall"));
    }

    [Fact]
    public void The_installed_client_opens_its_window_on_the_lobby_and_keeps_its_data_in_local_app_data()
    {
        string shot = Path.Combine(build.Folder, "lobby.png");
        // The client sees the Linux path through drive Z:, so /tmp/a/lobby.png is passed as
        // Z:\tmp\a\lobby.png. Wine returns when the client exits, so a client that stays open ends
        // in a TimeoutException.
        var run = Machine.Wine(Path.Combine(Machine.InstallFolder, "Qmx.Client.exe"),
            ["--report-screen", "lobby", "--screenshot", WineMachine.WindowsPath(shot), "--screenshot-frame", "120"]);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Client: screen \"lobby\" first drawn", run.Output);
        Assert.True(File.Exists(shot), run.Output);
        // Chinese text reaches the console and the log as itself, not as "????".
        Assert.Contains("与服务器", run.Output);
        Assert.Contains("与服务器", File.ReadAllText(Path.Combine(Machine.DataFolder, "client.log")));
        Assert.True(File.Exists(Path.Combine(Machine.DataFolder, "device-id")));
    }

    [Fact]
    public void A_room_link_opened_through_the_registered_handler_enters_room_12()
    {
        // Windows merges the per-user classes into HKEY_CLASSES_ROOT, where the shell looks up a
        // link's scheme; Wine 8 does not, so the per-user key the installer wrote is mirrored there.
        var mirror = Machine.Wine("reg", ["copy", HandlerKey, @"HKLM\Software\Classes\qmx-hall", "/s", "/f"]);
        Assert.True(mirror.ExitCode == 0, mirror.Output);

        string log = Path.Combine(Machine.DataFolder, "client.log");
        var start = Machine.Open(Link);
        // Exit code 0 says only that the shell started the handler; whether the client understood
        // the link shows in its log.
        Assert.True(start.ExitCode == 0, start.Output);
        try
        {
            // The awaited fragment leaves out the room number, so a client that enters the wrong
            // room ends the wait at once and fails on the next line with the log's text.
            string text = WaitForLine(log, "enters room");
            Assert.Contains($"hall: start-up link {Link} enters room 12", text);
        }
        finally
        {
            // Nothing waits for the client the link started, so the prefix is shut down here even
            // when an assert has failed.
            Run.Program("wineserver", ["-k"], TimeSpan.FromMinutes(1), new Dictionary<string, string?> { ["WINEPREFIX"] = Machine.Prefix });
        }
    }

    [Fact]
    public void The_uninstaller_removes_the_program_the_shortcut_and_the_handler_and_keeps_the_players_data()
    {
        using var machine = new WineMachine();
        build.Install(machine);
        // A short run without a window makes the client write its device-id, the player's data
        // that must outlive the uninstaller.
        var run = machine.Wine(Path.Combine(machine.InstallFolder, "Qmx.Client.exe"), ["--headless", "--seconds", "3"]);
        Assert.True(run.ExitCode == 0, run.Output);
        string deviceId = File.ReadAllText(Path.Combine(machine.DataFolder, "device-id"));

        var uninstall = machine.Wine(Path.Combine(machine.InstallFolder, "Uninstall.exe"), ["/S"]);
        // The process that was started can end before the removal does, so the checks wait until
        // the prefix is idle.
        machine.WaitForAll();
        Assert.True(uninstall.ExitCode == 0, uninstall.Output);

        // The message is built even when the folder is gone, so it tests for the folder before
        // listing it.
        Assert.False(Directory.Exists(machine.InstallFolder), "the install folder is still there: " +
            string.Join(", ", Directory.Exists(machine.InstallFolder) ? Directory.GetFileSystemEntries(machine.InstallFolder, "*", SearchOption.AllDirectories) : []));
        Assert.False(File.Exists(Path.Combine(machine.StartMenu, "Qmx Hall.lnk")));
        Assert.Null(machine.Registry(HandlerKey));
        Assert.Null(machine.Registry(@"HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\QmxHall"));
        Assert.Equal(deviceId, File.ReadAllText(Path.Combine(machine.DataFolder, "device-id")));
    }

    [Fact]
    public void The_portable_zip_holds_the_same_client_in_one_folder()
    {
        using var zip = ZipFile.OpenRead(build.Portable);
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();
        Assert.Contains("Qmx Hall/Qmx.Client.exe", names);
        Assert.Contains("Qmx Hall/qmx-settings.json", names);
        Assert.Contains("Qmx Hall/qmx-hall.ico", names);
        Assert.Contains(names, n => n.StartsWith("Qmx Hall/StreamingAssets/", StringComparison.Ordinal));
        // One top folder for the whole zip means that unpacking it does not scatter files.
        Assert.All(names, n => Assert.StartsWith("Qmx Hall/", n));
        Assert.DoesNotContain(names, n => n.EndsWith(".pdb", StringComparison.Ordinal));
        Assert.DoesNotContain("Qmx Hall/Uninstall.exe", names);

        // The icon holds each size Windows asks for (0 in the directory means 256), all 32-bit.
        using var icon = new BinaryReader(zip.GetEntry("Qmx Hall/qmx-hall.ico")!.Open());
        // An icon file opens with three little-endian 16-bit numbers: a reserved 0, the type 1 for
        // icons, and the count of images. The entry's stream is read forward, so the order of
        // these reads matters.
        Assert.Equal([0, 1], new[] { icon.ReadUInt16(), icon.ReadUInt16() });
        int count = icon.ReadUInt16();
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // A directory entry takes 16 bytes, with the width in byte 0 and the bits per pixel in
            // bytes 6 and 7.
            var entry = icon.ReadBytes(16);
            sizes.Add(entry[0] == 0 ? 256 : entry[0]);
            Assert.Equal(32, BitConverter.ToUInt16(entry, 6));
        }
        Assert.Equal([16, 24, 32, 48, 64, 256], sizes);
    }

    // The client writes its log as it goes; a line is looked for until it comes or the limit passes.
    private static string WaitForLine(string log, string fragment)
    {
        var deadline = DateTime.UtcNow + LogLimit;
        string text = "";
        while (DateTime.UtcNow < deadline)
        {
            // Until the client has made its folder and log, opening fails with one of the two
            // exceptions below, which counts as "not yet".
            try
            {
                // The client may still hold the log open for writing, so the share flags must
                // allow that or the open would fail.
                using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                text = new StreamReader(stream).ReadToEnd();
                if (text.Contains(fragment, StringComparison.Ordinal)) return text;
            }
            catch (FileNotFoundException) { }
            catch (DirectoryNotFoundException) { }
            Thread.Sleep(250);
        }
        // After the limit the last text read is returned, empty if there never was a log, so the
        // caller's assert fails and shows it.
        return text;
    }
}
