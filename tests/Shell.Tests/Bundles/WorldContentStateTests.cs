/*
 * Checks that content state reached through static members belongs to the current world and not to
 * the process. Two kits with different keys, salts and enciphering each pack a script at the same
 * path; the tests boot both, switch with MakeCurrent or run them on two threads, and compare what
 * each world sees with its own kit. A value leaking between worlds shows up as a wrong setting, a
 * wrong script or a failed load.
 */
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Shell.Bundles;
using Qmx.TestSupport;

namespace Qmx.Shell.Tests.Bundles;

/// <summary>Two halls in one process, each with its own content, folders and cipher settings.</summary>
public sealed class WorldContentStateTests : IDisposable
{
    /// <summary>
    /// The two kits differ in each cipher setting the tests read, so a mixed-up value cannot pass
    /// unnoticed.
    /// </summary>
    private readonly BundleTestKit _first = new(CipherSettings.Default with { CipherKey = 0x11223344, NameSalt = "first-salt" });
    private readonly BundleTestKit _second = new(CipherSettings.Default with { CipherKey = 0xA1B2C3D4, NameSalt = "second-salt", Enciphered = false });

    public WorldContentStateTests()
    {
        _first.Bundle("luabase").Write("luabase/Main.lua", "return 'first hall'").Build();
        _second.Bundle("luabase").Write("luabase/Main.lua", "return 'second hall'").Build();
        // Each hall's content is its stored content (the folder each world finds through its own
        // content locations), so only what a world keeps for itself decides what it loads.
        foreach (var kit in new[] { _first, _second })
            foreach (var file in Directory.EnumerateFiles(kit.Package, "*", SearchOption.AllDirectories))
            {
                // The path relative to the package is kept, so each file is found in the writable
                // folder under the name it was packed with.
                string stored = Path.Combine(kit.WritableContent, Path.GetRelativePath(kit.Package, file));
                Directory.CreateDirectory(Path.GetDirectoryName(stored)!);
                // Copying without overwrite would throw if the two kits ever shared a writable
                // folder.
                File.Copy(file, stored);
            }
    }

    public void Dispose()
    {
        _first.Dispose();
        _second.Dispose();
    }

    // What a hall's world sees of its settings, and the main script it loads from its bundles.
    private static (string Data, string Package, uint Key, string Salt, bool Enciphered, string? Main) Load(BundleTestKit kit)
    {
        // The static members read below answer for the current world, so the switch must come
        // before the load and the reads.
        kit.World!.MakeCurrent();
        kit.LoadAndWait("luabase");
        var main = Qmx_ResTools_888.Qmx_Load_888("Main.lua") as TextAsset;
        return (ContentLocations.PersistentDataPath, ContentLocations.PackageStreamingAssetsPath,
            StreamEncryption.encryKey, StreamEncryption.sufixkey, Qmx_AssetBundlesManage.isencript, main?.Text);
    }

    /// <summary>
    /// Built from the kit alone, in the same order as the tuple from Load, so the two can be
    /// compared as a whole.
    /// </summary>
    private static (string, string, uint, string, bool, string?) Expected(BundleTestKit kit, string main) =>
        (kit.Data, kit.Package, kit.Settings.CipherKey, kit.Settings.NameSalt, kit.Settings.Enciphered, main);

    [Fact]
    public void Two_worlds_booted_one_after_the_other_load_with_their_own_key_salt_and_folders()
    {
        // Both worlds are booted before either loads, so state kept for the process would hold the
        // second world's values by the first comparison. The third load returns to the first world
        // to show that the second left it unchanged.
        _first.Boot();
        _second.Boot();
        Assert.Equal(Expected(_first, "return 'first hall'"), Load(_first));
        Assert.Equal(Expected(_second, "return 'second hall'"), Load(_second));
        Assert.Equal(Expected(_first, "return 'first hall'"), Load(_first));
    }

    [Fact]
    public async Task Two_worlds_running_at_once_on_two_threads_each_load_their_own_content()
    {
        // Each task boots its own world, so the two have different current worlds at the same
        // time.
        var loads = new[] { _first, _second }.Select(kit => Task.Run(() =>
        {
            kit.Boot();
            var seen = Load(kit);
            // Written while the other world loads: still this world's afterwards.
            ContentLocations.PersistentDataPath = kit.Root;
            // The tuple in seen was filled before the path was changed, so it still holds the
            // original data folder, while the second value must be this kit's root.
            return (seen, ContentLocations.PersistentDataPath);
        })).ToArray();
        var seen = await Task.WhenAll(loads);
        Assert.Equal((Expected(_first, "return 'first hall'"), _first.Root), seen[0]);
        Assert.Equal((Expected(_second, "return 'second hall'"), _second.Root), seen[1]);
    }

    [Fact]
    public void Update_settings_and_the_free_space_probe_are_each_worlds_own()
    {
        _first.Boot(loadManifest: false);
        UpgradeSettings.Current = UpgradeSettings.Default with { GuideUrl = "http://127.0.0.1:9/guide.xml" };
        FreeSpace.Probe = _ => 1_000_000;
        // The probe reports 1,000,000 bytes free. The expected shortfall counts the 1,000,000-byte
        // download twice, adds the margin and takes off the free space, which leaves the margin
        // plus 1,000,000.
        Assert.Equal(Qmx_HotUpgradeAPI.FreeSpaceMargin + 2_000_000 - 1_000_000, Qmx_HotUpgradeAPI.Qmx_CheckFreeSpace(1_000_000));

        _second.Boot(loadManifest: false);
        // Booting the second world makes it current, and it must show default settings, not the
        // address just set in the first.
        Assert.Equal("", Qmx_HotUpgradeAPI.Qmx_GetUpdateUrl());
        Assert.Same(FreeSpace.Default, FreeSpace.Probe);
        // The load mode is changed only here, so the last assertion can tell whether it leaked
        // into the first world.
        Qmx_ResTools_888.m_sLoadMode = "File";
        Assert.Null(Qmx_ResTools_888.Qmx_Load_888("Main.lua"));

        _first.World!.MakeCurrent();
        Assert.Equal("http://127.0.0.1:9/guide.xml", Qmx_HotUpgradeAPI.Qmx_GetUpdateUrl());
        // The first world's probe is back in use: it ignores the path and returns its fixed
        // number.
        Assert.Equal(1_000_000, FreeSpace.Available(_first.Data));
        Assert.Equal(Qmx_ResTools_888.AssetBundleMode, Qmx_ResTools_888.m_sLoadMode);
    }
}
