/*
 * Pins down which world a static member such as NetDefaults.ip or NativeActivity.Current answers
 * for: the one that is current on the calling thread. Creating a world makes it current, and
 * MakeCurrent brings an earlier one back, so most tests here set values in one world, look from a
 * second, then return to the first. One test does the same with two threads and a barrier. Others
 * check that a world starts from its ShellConfiguration, or from defaults when it has none.
 */
using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Shell.Boot;
using Qmx.Shell.Net;
using Qmx.Shell.Platform;
using Qmx.Shell.Services;
using Qmx.Shell.Tests.GameApi;
using NetDefaults = Qmx.Shell.Net.Net;

namespace Qmx.Shell.Tests.Platform;

/// <summary>
/// The shell's platform, service and network state belongs to a world: scripts still read and
/// write it under its old names, two worlds in one process never see each other's, and what the
/// client configures before it makes its world is what that world starts from.
/// </summary>
public sealed class WorldStateTests
{
    /// <summary>
    /// Holds functions, not values, so each read happens when the test asks and answers for the
    /// world current at that moment. The keys are the member names used in the theory's data; a new
    /// row there needs an entry here.
    /// </summary>
    private static readonly Dictionary<string, Func<object?>> FromCSharp = new(StringComparer.Ordinal)
    {
        ["Net.ip"] = () => NetDefaults.ip,
        ["Net.prot"] = () => NetDefaults.prot,
        ["UploadImageHelper.limitlen"] = () => UploadImageHelper.limitlen,
        ["Qmx_SDKAPI.imagePath"] = () => Qmx_SDKAPI.imagePath,
        ["AttributionAPI.installCallback"] = () => AttributionAPI.installCallback,
        ["AttributionAPI.wakeupCallback"] = () => AttributionAPI.wakeupCallback,
        ["AttributionAPI.reportCallback"] = () => AttributionAPI.reportCallback,
    };

    /// <summary>
    /// The second and third values are Lua source pasted into the script, hence the inner quotes;
    /// the last is the same written value as C# sees it.
    /// </summary>
    [Theory]
    [InlineData("Net.ip", "'127.0.0.1'", "'10.9.8.7'", "10.9.8.7")]
    [InlineData("Net.prot", "'1210'", "'4455'", "4455")]
    [InlineData("UploadImageHelper.limitlen", "5242880", "1024", 1024)]
    [InlineData("Qmx_SDKAPI.imagePath", "''", "'/data/share.png'", "/data/share.png")]
    [InlineData("AttributionAPI.installCallback", "nil", "'OnInstall'", "OnInstall")]
    [InlineData("AttributionAPI.wakeupCallback", "nil", "'OnWakeup'", "OnWakeup")]
    [InlineData("AttributionAPI.reportCallback", "nil", "'OnShare'", "OnShare")]
    public void A_moved_member_reads_and_writes_from_lua_in_its_own_world(string member, string fresh, string written, object expected)
    {
        // One Lua state serves both worlds, so a value that changes with the world cannot be
        // coming from Lua's own globals.
        using var lua = new RecordingLua();
        using var first = World.CreateHeadless();
        Assert.True(lua.Host.Evaluate<bool>($"return {member} == {fresh}"), $"{member} starts as {fresh}");

        lua.Host.DoString($"{member} = {written}");
        Assert.Equal(expected, FromCSharp[member]());

        // Creating the second world makes it current, so the same Lua expression must now give the
        // fresh value although the first world was written to.
        using (var second = World.CreateHeadless())
            Assert.True(lua.Host.Evaluate<bool>($"return {member} == {fresh}"), $"a second world's {member} starts as {fresh}");

        // The second world is disposed by now; the first has to be made current again before its
        // members can be read.
        first.MakeCurrent();
        Assert.True(lua.Host.Evaluate<bool>($"return {member} == {written}"), $"the first world keeps its {member}");
    }

    [Fact]
    public void Two_worlds_on_two_threads_keep_their_native_side_device_facts_and_settings()
    {
        // Neither thread reads until both have written. If the state were shared, the later
        // writer's values would show up in the other's result.
        using var bothSet = new Barrier(2);
        var seen = new string?[2];
        var failures = new Exception?[2];
        // ToArray matters: a lazy query would build new threads on each enumeration, and the Join
        // loop would then get threads that were never started.
        var threads = Enumerable.Range(0, 2).Select(n => new Thread(() =>
        {
            try
            {
                seen[n] = InOwnWorld(n, bothSet);
            }
            catch (Exception e)
            {
                // An exception leaving a thread would end the process, so it is kept for the
                // asserts. Leaving the barrier lowers its count from 2 to 1; otherwise the other
                // thread would wait for ever for a signal that never comes.
                failures[n] = e;
                bothSet.RemoveParticipant();
            }
        })).ToArray();
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();

        // Checked before the strings, so a thread that threw is reported by its exception and not
        // as a missing result.
        Assert.Null(failures[0]);
        Assert.Null(failures[1]);
        Assert.Equal("device-0 platform-0 10.0.0.0 /pictures/0 [note 0] shield 100 stack 0", seen[0]);
        Assert.Equal("device-1 platform-1 10.0.0.1 /pictures/1 [note 1] shield 101 stack 1", seen[1]);
    }

    // Sets everything for world n, waits until the other world has set its own, then reads it all back.
    private static string InOwnWorld(int n, Barrier bothSet)
    {
        // The device id comes back through Qmx_GetIphoneADID, as the first word of the result.
        using var world = World.CreateHeadless(new WorldOptions { Device = new HeadlessDeviceFacts { DeviceUniqueIdentifier = $"device-{n}" } });
        var native = new ScriptedNativeActivity { Platform = $"platform-{n}" };
        NativeActivity.Current = native;
        NetDefaults.Configure(world, $"10.0.0.{n}", null);
        NativeCall.GalleryRoot = $"/pictures/{n}";
        Toasts.Show($"note {n}");
        NetworkShield.StartCode = 100 + n;
        Qmx_SDKAPI.StackText = () => $"stack {n}";

        bothSet.SignalAndWait();

        Assert.Same(native, NativeActivity.Current);
        // The text from StackText is the last line of the debug info, so the lines before it are
        // dropped.
        string stack = Qmx_SDKAPI.Qmx_GetOpenWebviewDebugInfo().Split('\n').Last();
        return $"{Qmx_SDKAPI.Qmx_GetIphoneADID()} {Qmx_SDKAPI.Qmx_GetPlatform()} {NetDefaults.ip} {NativeCall.GalleryRoot} " +
               $"[{string.Join(", ", Toasts.Showing)}] shield {NetworkShield.Start("key")} {stack}";
    }

    [Fact]
    public void What_a_worlds_configuration_gives_is_where_it_starts_and_a_world_keeps_its_own_to_itself()
    {
        var configured = new ScriptedNativeActivity();
        var configuration = new ShellConfiguration { Native = configured, Server = new("10.0.0.5", "99"), ShieldStartCode = 7 };

        using (var world = World.CreateHeadless(new WorldOptions { Configuration = configuration }))
        {
            Assert.Same(configured, NativeActivity.Current);
            Assert.Equal(("10.0.0.5", "99", 7), (NetDefaults.ip, NetDefaults.prot, NetworkShield.StartCode));

            var own = new ScriptedNativeActivity();
            NativeActivity.Current = own;
            NetDefaults.ip = "10.0.0.6";
            NetworkShield.StartCode = 8;
            using (World.CreateHeadless(new WorldOptions { Configuration = configuration }))
            {
                Assert.Same(configured, NativeActivity.Current);
                Assert.Equal(("10.0.0.5", 7), (NetDefaults.ip, NetworkShield.StartCode));
            }

            world.MakeCurrent();
            Assert.Same(own, NativeActivity.Current);
            // The port was not changed in this world, so it still has the configured 99 beside the
            // two values set above.
            Assert.Equal(("10.0.0.6", "99", 8), (NetDefaults.ip, NetDefaults.prot, NetworkShield.StartCode));
        }

        // The worlds' own went with them: a world made without the configuration starts from the defaults.
        using (World.CreateHeadless())
        {
            Assert.IsType<DesktopNativeActivity>(NativeActivity.Current);
            Assert.Equal((NetDefaults.DefaultIp, 0), (NetDefaults.ip, NetworkShield.StartCode));
        }
    }

    [Fact]
    public void A_world_with_nothing_installed_gets_a_desktop_side_and_chooser_of_its_own()
    {
        using var first = World.CreateHeadless();
        var firstSide = NativeActivity.Current;
        var firstChooser = NativeCall.Chooser;
        Assert.IsType<DesktopNativeActivity>(firstSide);
        Assert.IsType<DesktopFileChooser>(firstChooser);
        // A second read gives the same object, so the desktop side is kept for the world and not
        // made anew on each access.
        Assert.Same(firstSide, NativeActivity.Current);

        using var second = World.CreateHeadless();
        Assert.NotSame(firstSide, NativeActivity.Current);
        Assert.NotSame(firstChooser, NativeCall.Chooser);
        Assert.Equal(NativeCall.DefaultAlbumName, NativeCall.AlbumName);
    }

    [Fact]
    public void The_attribution_service_the_client_starts_belongs_to_its_world()
    {
        using var first = World.CreateHeadless();
        var service = AttributionService.Start(first, "channel=c1", null);
        Assert.Same(service, AttributionService.Instance);

        using (World.CreateHeadless())
        {
            Assert.Null(AttributionService.Instance);
            AttributionAPI.SetChannel("other"); // nothing to reach: no service in this world
        }

        // SetChannel looks for the service of the current world, so the call that found none above
        // reaches this one after the switch.
        first.MakeCurrent();
        AttributionAPI.SetChannel("mine");
        Assert.Equal("mine", service.Channel);
    }
}
