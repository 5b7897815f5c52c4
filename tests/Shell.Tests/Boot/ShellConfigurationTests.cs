/*
 * Makes one world with a full configuration and a second with none, and reads the same static
 * members after each. Creating a world makes it the current one, and the static members answer for
 * the current world, so the first group of checks must run before the second world exists. The
 * second group then shows that nothing leaked over, although the first world is still alive.
 */
using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Shell.Boot;
using Qmx.Shell.Bundles;
using Qmx.Shell.Components;
using Qmx.Shell.Net;
using Qmx.Shell.Platform;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Services;
using Qmx.Shell.Tests.GameApi;
using NetDefaults = Qmx.Shell.Net.Net;

namespace Qmx.Shell.Tests.Boot;

/// <summary>What the shell is given reaches it through the configuration its world is made with, and only that world.</summary>
public sealed class ShellConfigurationTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qmx-shellconf-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose() => GameStage.TryDelete(_root);

    [Fact]
    public void A_world_made_with_a_configuration_has_every_member_of_it_and_a_world_beside_it_the_defaults()
    {
        Directory.CreateDirectory(Path.Combine(_root, "content", "lua"));
        var native = new ScriptedNativeActivity();
        // The values given here differ from the defaults checked further down, so a setting that
        // never arrived would fail its check. With "with", the members not named keep their
        // default values.
        var cipher = CipherSettings.Default with { CipherKey = 0x01020304, NameSalt = "salt", Enciphered = false };
        var upgrade = UpgradeSettings.Default with { Attempts = 2 };
        var voice = new VoiceServiceSettings { AppId = 42 };
        var location = new LocationSettings { UseDesktopService = false, Latitude = 1, Longitude = 2 };
        // The delegates are held in locals so that Assert.Same can later compare the very
        // instances that were passed in.
        Func<string, string, string?> ipv6 = (_, _) => null;
        Func<string, long> freeSpace = _ => 5;
        var crash = new CrashPoints("decided", _ => { });
        var configuration = new ShellConfiguration
        {
            Server = new("10.1.2.3", "4567"),
            PersistentDataPath = Path.Combine(_root, "data"),
            PackageStreamingAssetsPath = Path.Combine(_root, "package"),
            DevelopmentContent = Path.Combine(_root, "content"),
            Cipher = cipher,
            Upgrade = upgrade,
            Voice = voice,
            Location = location,
            Native = native,
            Attribution = new("channel=c7", null),
            ShieldStartCode = 3,
            TestServers = ["127.0.0.1:9001", "127.0.0.1:9002"],
            LegacyTextRepair = true,
            RunInBackground = false,
            GalleryRoot = Path.Combine(_root, "pictures"),
            NativeIPv6Query = ipv6,
            FreeSpace = freeSpace,
            CrashPoints = crash,
        };

        // From here on the static members answer for this world.
        using var configured = World.CreateHeadless(new WorldOptions { Configuration = configuration });
        // Comparing tuples checks both halves in one assertion, and a failure shows the two
        // together.
        Assert.Equal(("10.1.2.3", "4567"), (NetDefaults.ip, NetDefaults.prot));
        Assert.Equal((Path.Combine(_root, "data"), Path.Combine(_root, "package")), (ContentLocations.PersistentDataPath, ContentLocations.PackageStreamingAssetsPath));
        Assert.True(LuaConst.DevelopmentMode);
        // The persistent data path is used twice: as a content location and as the base of the
        // script resource folder.
        Assert.Equal(Path.Combine(_root, "data") + "/Android/Lua", LuaConst.luaResDir);
        Assert.Equal((0x01020304u, "salt", false), (StreamEncryption.encryKey, StreamEncryption.sufixkey, Qmx_AssetBundlesManage.isencript));
        Assert.Same(upgrade, UpgradeSettings.Current);
        Assert.Same(voice, VoiceServiceSettings.Current);
        Assert.Same(location, LocationSettings.Current);
        Assert.Same(native, NativeActivity.Current);
        // The service exists because the configuration has an attribution value. The world beside
        // it has none, and there Instance is null.
        Assert.NotNull(AttributionService.Instance);
        Assert.Equal(3, NetworkShield.StartCode);
        Assert.Equal(["127.0.0.1:9001", "127.0.0.1:9002"], ReDropdown.TestServers);
        Assert.True(Qmx_UIAPI.m_iosTextFixAllowedBySettings);
        Assert.False(BackgroundRunning.Enabled);
        // Without a configured folder this is null, as the second group of checks shows.
        Assert.Equal(Path.Combine(_root, "pictures"), NativeCall.GalleryRoot);
        Assert.Same(ipv6, Qmx_SocketManager.NativeIPv6Query);
        Assert.Same(freeSpace, FreeSpace.Probe);
        Assert.Same(crash, CrashPoints.Current);

        // This world becomes current while the configured one is still undisposed, so a value kept
        // for the whole process would show up in the checks below.
        using var beside = World.CreateHeadless();
        Assert.Equal((NetDefaults.DefaultIp, NetDefaults.DefaultPort), (NetDefaults.ip, NetDefaults.prot));
        // With no path configured, the persistent data path is the one that the world's device
        // gives.
        Assert.Equal(beside.Device.PersistentDataPath, ContentLocations.PersistentDataPath);
        Assert.False(LuaConst.DevelopmentMode);
        Assert.Equal((CipherSettings.Default.CipherKey, CipherSettings.Default.NameSalt, true), (StreamEncryption.encryKey, StreamEncryption.sufixkey, Qmx_AssetBundlesManage.isencript));
        Assert.Same(UpgradeSettings.Default, UpgradeSettings.Current);
        // Only checks that the instance is not the other world's, without saying what the default
        // settings contain.
        Assert.NotSame(voice, VoiceServiceSettings.Current);
        Assert.True(LocationSettings.Current.UseDesktopService);
        // With no native activity configured, the world has the desktop one.
        Assert.IsType<DesktopNativeActivity>(NativeActivity.Current);
        Assert.Null(AttributionService.Instance);
        Assert.Equal(0, NetworkShield.StartCode);
        Assert.Equal(ReDropdown.DefaultTestServers, ReDropdown.TestServers);
        Assert.False(Qmx_UIAPI.m_iosTextFixAllowedBySettings);
        Assert.True(BackgroundRunning.Enabled);
        Assert.Null(NativeCall.GalleryRoot);
        // The default probe is a single shared instance, so it can be compared by reference.
        Assert.Same(FreeSpace.Default, FreeSpace.Probe);
    }
}
