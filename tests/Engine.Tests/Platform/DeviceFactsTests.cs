/*
 * Checks the facts that a desktop device reports: its identifier, folders, language and network
 * reachability. Identifier and folder tests work on a fresh temporary folder, and new
 * DesktopDeviceFacts objects on the same folder stand for later runs of the program. Dispose
 * removes the folder after each test.
 */
using System.Globalization;
using Qmx.Engine.Platform;

namespace Qmx.Engine.Tests.Platform;

public sealed class DeviceFactsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qmx-device-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_device_identifier_is_made_once_and_kept()
    {
        var first = new DesktopDeviceFacts(_dir).DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", first);
        // A second object on the same folder must read the stored identifier back instead of
        // making a new one.
        Assert.Equal(first, new DesktopDeviceFacts(_dir).DeviceUniqueIdentifier);
        // Content that is no valid identifier is not passed on: the next object makes a new one in
        // the same form of 32 lowercase hex digits.
        File.WriteAllText(Path.Combine(_dir, "device-id"), "garbage");
        var remade = new DesktopDeviceFacts(_dir).DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", remade);
        Assert.NotEqual(first, remade);
    }

    [Fact]
    public void Folders_follow_the_desktop_layout()
    {
        var facts = new DesktopDeviceFacts(_dir, "/opt/qmx");
        // The data folder is reported as a full path, while the package folder is derived from the
        // second argument by adding "StreamingAssets".
        Assert.Equal(Path.GetFullPath(_dir), facts.PersistentDataPath);
        Assert.Equal("/opt/qmx", facts.DataPath);
        Assert.Equal("/opt/qmx/StreamingAssets", facts.PackagePath);
        // Nothing in the test creates this folder, so it exists only because the facts object made
        // it.
        Assert.True(Directory.Exists(_dir));
        Assert.EndsWith("qmx-hall", DesktopDeviceFacts.DefaultDataDirectory());
        Assert.InRange(facts.BatteryLevel, 0f, 1f);
        Assert.False(string.IsNullOrEmpty(facts.DeviceName));
    }

    /// <summary>
    /// Region and script are dropped, so "en-GB" gives "en" and "zh-Hant-TW" gives "zh"; a language
    /// other than English or Chinese keeps its own code, as "fr-FR" shows.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", "zh")]
    [InlineData("zh-Hant-TW", "zh")]
    [InlineData("en-GB", "en")]
    [InlineData("en", "en")]
    [InlineData("fr-FR", "fr")]
    [InlineData("", "en")]
    public void The_language_is_the_ui_culture_with_every_chinese_one_as_zh(string culture, string expected) =>
        Assert.Equal(expected, DesktopDeviceFacts.LanguageOf(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void Reachability_can_be_overridden_for_tests()
    {
        var facts = new DesktopDeviceFacts(_dir);
        Assert.NotEqual(NetworkReachability.ReachableViaCarrierDataNetwork, facts.Reachability); // the desktop never detects carrier data
        facts.ReachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, facts.Reachability);
        facts.ReachabilityOverride = NetworkReachability.NotReachable;
        // The number itself is checked as well, so reordering the enum members would fail here.
        Assert.Equal(0, (int)facts.Reachability);
        // Clearing the override with null returns to detection, so the carrier value set earlier
        // must not linger.
        facts.ReachabilityOverride = null;
        Assert.NotEqual(NetworkReachability.ReachableViaCarrierDataNetwork, facts.Reachability);
    }
}
