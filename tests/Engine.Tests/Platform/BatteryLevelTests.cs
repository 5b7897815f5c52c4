/*
 * Checks how a battery level between 0 and 1 is worked out from a folder with one subfolder per
 * power supply. Supply writes such a subfolder, one small text file per property, and the tests
 * pass the root to BatteryLevelFrom. Null means that no usable battery was found, which is
 * different from a level of 0.
 */
using Qmx.Engine.Platform;

namespace Qmx.Engine.Tests.Platform;

/// <summary>The battery level read from a power-supply folder laid out as Linux's /sys/class/power_supply.</summary>
public sealed class BatteryLevelTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qmx-power-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private void Supply(string name, params (string File, string Text)[] files)
    {
        var dir = Directory.CreateDirectory(Path.Combine(_dir, name)).FullName;
        // The values end in a line break, as the kernel's files do, so the reader has to cope with
        // it.
        foreach (var (file, text) in files)
            File.WriteAllText(Path.Combine(dir, file), text + "\n");
    }

    [Fact]
    public void The_machines_batteries_count_and_a_mouses_does_not()
    {
        Supply("AC", ("type", "Mains"), ("online", "1"));
        Supply("BAT0", ("type", "Battery"), ("capacity", "80"), ("present", "1"));
        Supply("CMB1", ("type", "Battery"), ("capacity", "60"), ("scope", "System"));
        Supply("hidpp_battery_0", ("type", "Battery"), ("capacity", "5"), ("scope", "Device"));
        Supply("BAT2", ("type", "Battery"), ("capacity", "10"), ("present", "0"));

        // BAT0 and CMB1 count, giving (80 + 60) / 2 = 70 percent. A missing "scope" or "present"
        // does not exclude a battery, but scope "Device" or present "0" does.
        Assert.Equal(0.7f, DesktopDeviceFacts.BatteryLevelFrom(_dir)!.Value, 4);
    }

    [Fact]
    public void No_battery_means_no_level()
    {
        Supply("AC", ("type", "Mains"), ("online", "1"));
        // A capacity that is not a number drops the battery instead of throwing.
        Supply("BAT0", ("type", "Battery"), ("capacity", "unknown"));
        Assert.Null(DesktopDeviceFacts.BatteryLevelFrom(_dir));
        Assert.Null(DesktopDeviceFacts.BatteryLevelFrom(Path.Combine(_dir, "missing")));
    }

    [Fact]
    public void Levels_stay_between_empty_and_full()
    {
        Supply("BAT0", ("type", "Battery"), ("capacity", "104"));
        Assert.Equal(1f, DesktopDeviceFacts.BatteryLevelFrom(_dir));
    }
}
