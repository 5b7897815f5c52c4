/*
 * Runs the client as a separate process on broken content bundles and judges it by its output, its
 * exit code and the files it leaves. A broken copy in the data folder must give way to the
 * packaged one, while a broken packaged copy must end the start with a failure. Everything a test
 * writes lies under one temporary folder, which Dispose removes after the test's client has been
 * disposed.
 */
using Qmx.Client.Tests.Support;
using Qmx.GameServer;
using Qmx.GameServer.Demo;
using Qmx.Shell.Bundles;

namespace Qmx.Client.Tests.Running;

/// <summary>A damaged bundle in the writable content folder (what a broken download leaves) never blocks a start.</summary>
public sealed class DamagedUpdateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees the files of another.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("qmx-client-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData("lua", "truncated")]
    [InlineData("luabase", "flipped")]
    [InlineData("loading", "empty")]
    public async Task A_damaged_stored_bundle_is_moved_aside_and_the_packaged_copy_boots(string bundle, string damage)
    {
        // The same relative path places the stored copy under the data folder and is expected
        // again in the client's warning.
        string relative = BundleFileNames.RelativePath(bundle, DemoPackage.Kit.Settings);
        string stored = Path.Combine(_data, ContentLocations.ContentFolderName, relative);
        byte[] good = File.ReadAllBytes(DemoPackage.Kit.PackagedFile(bundle));
        // Truncation changes the length, but the flipped copy keeps it and differs in a single
        // byte, so a check of the size alone would miss it.
        byte[] bad = damage switch
        {
            "truncated" => good[..(good.Length / 2)],
            "flipped" => Flip(good, good.Length / 3),
            _ => [],
        };
        // The client has not run on this folder yet, so the bundle's directory has to be made
        // first.
        Directory.CreateDirectory(Path.GetDirectoryName(stored)!);
        File.WriteAllBytes(stored, bad);

        await using var host = new GameServerHost(new GameServerOptions { Port = 0, HeartbeatCommand = DemoCommands.Heartbeat });
        await using var hall = new DemoHall(host);
        host.Start();
        using var client = ClientProcess.Start(_data, "--headless", "--seconds", "120", "--server", $"127.0.0.1:{host.Port}");

        Assert.True(client.WaitForLine("Client: scripts started"), $"the hall did not start:\n{client.Output}");
        Assert.True(client.WaitForLine("连接成功"), $"no connection:\n{client.Output}");
        // Single fails on a second warning too, so the damage must be reported once and nothing
        // else may be warned about.
        var warning = Assert.Single(client.Lines, l => l.Contains("[Warning]", StringComparison.Ordinal));
        Assert.Contains($"the stored bundle {relative} is damaged", warning);

        // The stored path must be empty and the damaged folder must hold exactly one file, which
        // shows a move and not a copy.
        Assert.False(File.Exists(stored));
        string aside = Assert.Single(Directory.GetFiles(Path.Combine(_data, StoredBundleCheck.DamagedFolderName), "*", SearchOption.AllDirectories));
        Assert.Equal(bad, File.ReadAllBytes(aside)); // kept as it was, for a look
        Assert.Contains(aside, warning);
    }

    [Fact]
    public void A_damaged_packaged_bundle_is_shown_as_a_start_failure_and_the_exit_code_says_so()
    {
        // A package of its own with one boot bundle broken: nothing to fall back to.
        string package = Path.Combine(_data, "package");
        FolderCopy.Tree(DemoPackage.Folder, package);
        // The bundle is broken in the copied tree, so the demo package that other tests read stays
        // whole.
        string broken = Path.Combine(package, ContentLocations.ContentFolderName, BundleFileNames.RelativePath("luabase", DemoPackage.Kit.Settings));
        File.WriteAllBytes(broken, File.ReadAllBytes(broken)[..100]);

        // The data folder is a new sibling of the package, so it holds no stored luabase that
        // could stand in for the broken one.
        using var client = ClientProcess.StartRaw(["--package", package, "--data", Path.Combine(_data, "data"), "--headless", "--seconds", "8"]);
        int exit = client.WaitForExit();

        Assert.True(exit == ClientApp.DidNotStart, $"exit code {exit}:\n{client.Output}");
        Assert.Contains(client.Lines, l => l.Contains("Client: The hall cannot start: the content bundles luabase could not be loaded", StringComparison.Ordinal));
        Assert.DoesNotContain(client.Lines, l => l.Contains("Client: scripts started", StringComparison.Ordinal));
    }

    /// <summary>
    /// XOR with a value other than zero always changes the byte. Working on a clone leaves the
    /// caller's array as it was.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }
}
