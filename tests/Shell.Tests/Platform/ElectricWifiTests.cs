/*
 * Builds the ElectricWifi status bar on a GameStage canvas, feeds it network and battery values
 * through the stage's device and native objects, and steps frames of chosen lengths to see when it
 * looks again. The bar's index picks its role: 0 shows the network, 1 the battery, and 2 starts
 * neither. The last test leaves the bar aside and compares the desktop's native battery level with
 * the machine's own.
 */
using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Engine.UI;
using Qmx.Shell.Platform;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Platform;

/// <summary>The status bar's network and battery indicators.</summary>
public sealed class ElectricWifiTests : IDisposable
{
    private readonly GameStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The slider sits on the same node as the bar and is not assigned to a field, unlike the two
    /// images and the label. No frame is stepped here, so the caller's first Step sees the bar with
    /// its fields set.
    /// </summary>
    private (ElectricWifi Bar, Image NoNet, Image Lan, Text Label, Slider Slider) Indicator(int index)
    {
        var node = SceneObject.CreateUI("Status", _stage.Canvas.Transform);
        var noNet = SceneObject.CreateUI("NoNet", node.Transform).AddComponent<Image>();
        var lan = SceneObject.CreateUI("Lan", node.Transform).AddComponent<Image>();
        var label = SceneObject.CreateUI("Label", node.Transform).AddComponent<Text>();
        var slider = node.AddComponent<Slider>();
        var bar = node.AddComponent<ElectricWifi>();
        bar.index = index;
        bar.image0Wifi = noNet;
        bar.image1Wifi = lan;
        bar.textele = label;
        return (bar, noNet, lan, label, slider);
    }

    [Fact]
    public void The_network_indicator_follows_the_network_at_once_and_every_minute()
    {
        _stage.Device.ReachabilityOverride = NetworkReachability.NotReachable;
        var (_, noNet, lan, _, _) = Indicator(0);
        _stage.Step();
        Assert.True(noNet.SceneObject.ActiveSelf);
        Assert.False(lan.SceneObject.ActiveSelf);

        _stage.Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        // 59 seconds stay short of the minute; the 2 more below make 61 and cross it.
        _stage.Step(59, 1.0);
        Assert.True(noNet.SceneObject.ActiveSelf); // not checked again yet
        _stage.Step(2, 1.0);
        Assert.False(noNet.SceneObject.ActiveSelf);
        Assert.True(lan.SceneObject.ActiveSelf);

        _stage.Device.ReachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
        _stage.Step(61, 1.0);
        Assert.False(noNet.SceneObject.ActiveSelf); // carrier data leaves both as they were
        Assert.True(lan.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_battery_indicator_reads_the_native_level_into_the_slider_and_the_text()
    {
        _stage.Native.BatteryLevel = 0.999f;
        var (bar, _, _, label, slider) = Indicator(1);
        _stage.Step();
        Assert.Equal("99%", label.Content);
        // The slider is compared to three decimals and keeps the uncut level, while the text shows
        // whole percents.
        Assert.Equal(0.999f, slider.Value, 3);
        Assert.Equal(0.999f, bar._battery);

        _stage.Native.BatteryLevel = 0.29f;
        _stage.Step(31, 1.0);
        Assert.Equal("29%", label.Content);
    }

    /// <summary>
    /// The float nearest 0.29 lies slightly below it, so widening it to double, multiplying by 100
    /// and cutting would give 28, yet 29 is expected. At the other end 0.999 must give 99, where
    /// rounding would give 100.
    /// </summary>
    [Theory]
    [InlineData(0.999f, 99)]
    [InlineData(1f, 100)]
    [InlineData(0f, 0)]
    [InlineData(0.29f, 29)]
    [InlineData(0.57f, 57)]
    [InlineData(0.005f, 0)]
    public void Percentages_are_cut_not_rounded(float level, int percent) => Assert.Equal(percent, ElectricWifi.Percent(level));

    [Fact]
    public void Other_indexes_start_nothing()
    {
        var (_, noNet, lan, label, _) = Indicator(2);
        _stage.Step(3);
        Assert.Equal("", label.Content ?? "");
        // A check that found no network or a local one would have hidden one of these images, as
        // the first test shows.
        Assert.True(noNet.SceneObject.ActiveSelf && lan.SceneObject.ActiveSelf);
        Assert.DoesNotContain(_stage.Native.Calls, c => c.Method == "GetAndroidBatteryLevel");
    }

    [Fact]
    public void The_desktop_reports_a_real_battery_level_or_a_full_one()
    {
        NativeActivity.Current = new DesktopNativeActivity(new DesktopNativeOptions { PackageStreamingAssets = _stage.DataPath });
        float level = NativeActivity.Current.GetAndroidBatteryLevel();
        Assert.InRange(level, 0f, 1f);
        // The world's own facts, as the client has them: the machine's battery, or full without one.
        using var world = World.CreateHeadless(new WorldOptions { Device = new DesktopDeviceFacts(_stage.DataPath) });
        // On Linux the expected level is read from the power supply folder, with null taken as
        // full; elsewhere the world's device facts supply it. Two decimals are enough, since the
        // level is read at two moments and can move in between.
        float expected = OperatingSystem.IsLinux() ? DesktopDeviceFacts.BatteryLevelFrom("/sys/class/power_supply") ?? 1f : world.Device.BatteryLevel;
        Assert.Equal(expected, NativeActivity.Current.GetAndroidBatteryLevel(), 2);
    }
}
