/*
 * Boots the hall against guides and servers that are out of order, and judges the outcome by the
 * lobby title, the log lines and the files left in the writable content. A test first bends the
 * signed guide, the upgrade settings or the server, then boots, because the settings reach the
 * hall only as its world is made. The fixture, the servers, the settings and the boot helpers are
 * shared with the rest of this partial class, which sets up version 1.0.1 before a test runs. The
 * play-now test boots by itself instead of through TitleAfterBoot, as it has to act in
 * mid-download.
 */
using System.Xml.Linq;
using Qmx.Bundler.Guide;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.GameServer.Updates;
using Qmx.Shell.Bundles;
using Qmx.Tests.Shared;

namespace Qmx.Client.Tests;

/// <summary>
/// The demo hall against update servers and guides that would keep it from its lobby: guides that
/// never come to rest, roll back or come unsigned from elsewhere, servers that lie about sizes, give
/// no validators or crawl. Whatever happens, the hall starts.
/// </summary>
public sealed partial class ContentUpdateTests
{
    /// <summary>
    /// Has to match the lobby_title in the demo hall's texts.lua: the constructor replaces that
    /// very text to make the next version.
    /// </summary>
    private const string OldTitle = "Qmx Game Hall";
    /// <summary>
    /// Assert.Contains on a list compares whole elements, so this prefix plus a reason must equal
    /// the complete log line.
    /// </summary>
    private const string GuideRefused = "HotUpgrade: guide \"upgrade/upgrade-guide.xml\" refused: ";

    // Changes the served guide and signs it again.
    private void EditGuide(Action<XElement> change)
    {
        // Signing comes last because it covers the bytes on disk; signed before the save, the
        // guide would be refused for its signature and not for the change under test.
        var guide = XDocument.Load(GuidePath);
        change(guide.Root!);
        guide.Save(GuidePath);
        Sign(Key.PrivateKey);
    }

    private XElement LuaBundleEntry(XElement root) =>
        root.Element("UpgradeItems")!.Elements("File").Single(f => (string?)f.Attribute("path") == LuaBundle);

    private static void AddDelete(XElement root, string path)
    {
        // When the element is missing the pattern leaves deletes unset, so it is assigned inside
        // the Add call and holds a value on both paths.
        if (root.Element("DeleteItems") is not { } deletes)
            root.Add(deletes = new XElement("DeleteItems"));
        deletes.Add(new XElement("Item", new XAttribute("path", path)));
    }

    private int Reloads => _hall.Logged.Count(l => l.Contains("hall: update: installed, reloading", StringComparison.Ordinal));

    [Theory]
    [InlineData("delete-the-folder")]
    [InlineData("list-and-delete")]
    [InlineData("unsigned-without-checksum")]
    public void A_guide_that_would_update_for_ever_is_refused_and_the_hall_starts(string kind)
    {
        // Each case sets the exact reason the log should give; the title, reload and file checks
        // below are common to them.
        string reason;
        switch (kind)
        {
            case "delete-the-folder":
                EditGuide(root => AddDelete(root, "./"));
                reason = "the delete item \"./\" names the whole content folder";
                break;
            case "list-and-delete":
                EditGuide(root => AddDelete(root, LuaBundle));
                reason = $"the file \"{LuaBundle}\" is both listed and deleted (\"{LuaBundle}\")";
                break;
            default:
                EditGuide(root => LuaBundleEntry(root).Attribute("checksum")!.Remove());
                // Without a public key the guide counts as unsigned, so the missing checksum is
                // the reason left to refuse it. This must happen before the boot.
                _upgrade = _upgrade! with { PublicKey = "" };
                reason = $"the file \"{LuaBundle}\" has no checksum";
                break;
        }
        Assert.Equal(OldTitle, TitleAfterBoot());
        Assert.Contains(GuideRefused + reason, _hall.Logged);
        Assert.Equal(0, Reloads);
        // A landed update would have deleted old.txt, so finding it shows that the refused guide
        // touched nothing.
        Assert.True(File.Exists(Path.Combine(_hall.Kit.WritableContent, "old.txt")));
    }

    [Fact]
    public void A_landed_update_marks_its_version_installed_and_reloads_once()
    {
        Assert.Equal(NewTitle, TitleAfterBoot());
        // The marker is a file named after the guide's version; the next test plants one by hand.
        Assert.True(File.Exists(Path.Combine(_hall.Kit.WritableContent, "upgrade_logs", "1.0.1")));
        Assert.Equal(1, Reloads);
    }

    [Fact]
    public void A_guide_older_than_the_installed_version_is_refused()
    {
        Directory.CreateDirectory(Path.Combine(_hall.Kit.WritableContent, "upgrade_logs"));
        // An empty file is enough, since the name carries the version: 1.0.2 is installed while
        // the served guide says 1.0.1.
        File.WriteAllText(Path.Combine(_hall.Kit.WritableContent, "upgrade_logs", "1.0.2"), "");
        Assert.Equal(OldTitle, TitleAfterBoot());
        Assert.Contains(GuideRefused + "older than the installed 1.0.2", _hall.Logged);
        Assert.False(File.Exists(Path.Combine(_hall.Kit.WritableContent, LuaBundle)));
    }

    [Theory]
    [InlineData("localhost", true)]
    [InlineData("", false)] // a name of this machine not written as a loopback address
    public async Task An_unsigned_guide_is_taken_only_when_every_redirect_stayed_on_this_machine(string host, bool lands)
    {
        host = host.Length > 0 ? host : LoopbackNames.Other;
        Assert.True(host.Length > 0, "the hosts file names no other name for 127.0.0.1");
        // The front server redirects to the real one under the chosen host name; port and content
        // stay the same, so only the name decides between the two cases.
        await using var front = await UpdateServer.StartAsync(new UpdateServerOptions { Folder = Served, RedirectTo = $"http://{host}:{_updates!.Port}/" });
        _upgrade = _upgrade! with { GuideUrl = front.Url(GuideWriter.DefaultFileName), PublicKey = "" };

        Assert.Equal(lands ? NewTitle : OldTitle, TitleAfterBoot());
        if (!lands)
            Assert.Contains(GuideRefused + $"it is not signed and came from {host}, not from this machine", _hall.Logged);
    }

    [Fact]
    public async Task A_server_claiming_a_huge_length_is_cut_off_at_the_guide_size()
    {
        // Two attempts instead of four keep the repeated failure short.
        await Serve(UpdateFaults.Oversize, attempts: 2);
        Assert.Equal(OldTitle, TitleAfterBoot());
        long size = new FileInfo(Path.Combine(Served, LuaBundle)).Length;
        Assert.Contains(_hall.Logged, l => l.Contains($"Size mismatch: the server announces {UpdateServer.OversizeClaim} bytes, expected {size}", StringComparison.Ordinal));
        string files = Path.Combine(_hall.Kit.Data, "upgrade", "files");
        // The folder may not have been made at all, which counts as no part files.
        Assert.Empty(Directory.Exists(files) ? Directory.GetFiles(files, "*.part", SearchOption.AllDirectories) : []);
        Assert.True(File.Exists(Path.Combine(_hall.Kit.WritableContent, "old.txt")));
    }

    [Fact]
    public async Task A_crawling_server_counts_as_stalled_and_the_hall_starts_on_what_is_installed()
    {
        // Bytes keep coming, so this is no silent stall: 1000 bytes/s lies under the 4096 that the
        // log line names as the limit.
        await Serve(UpdateFaults.None, bytesPerSecond: 1000, stallSeconds: 1, attempts: 1);
        Assert.Equal(OldTitle, TitleAfterBoot());
        Assert.Contains(_hall.Logged, l => l.Contains("Transfer too slow: ", StringComparison.Ordinal) && l.Contains("under 4096 bytes/s", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("zh", "立即开始", "Qmx 棋牌大厅")]
    [InlineData("en", "Play now", OldTitle)]
    public async Task A_slow_update_offers_play_now_which_starts_the_installed_hall_and_keeps_the_download_for_next_time(string language, string label, string title)
    {
        await Serve(UpdateFaults.None, bytesPerSecond: 4000);
        // The server sends 4000 bytes/s, just under the 4096 limit seen above. With the minimum at
        // 0 the slow download goes on long enough for the button to appear after one second.
        _upgrade = _upgrade! with { MinBytesPerSecond = 0, PlayNowAfter = TimeSpan.FromSeconds(1) };
        var configure = _hall.OnWorld;
        _hall.OnWorld = world =>
        {
            // The earlier hook hands over the upgrade settings; without this call the world would
            // not get this test's server and timings.
            configure?.Invoke(world);
            ((Qmx.Engine.Platform.HeadlessDeviceFacts)world.Device).SystemLanguage = language;
        };
        _hall.Boot();
        string files = Path.Combine(_hall.Kit.Data, "upgrade", "files");
        // A file is on its way (its part kept beside it) and the button is up.
        StepUntil(() => Directory.Exists(files) && Directory.GetFiles(files, "*.part", SearchOption.AllDirectories).Length > 0
            && _hall.Find("Loading/PlayNow") is { } b && b.SceneObject.ActiveInHierarchy, "the play-now button while a file downloads");
        Assert.Equal(label, _hall.Find("Loading/PlayNow/Label")!.GetComponent<Text>()!.Content);

        var corners = ((RectTransform)_hall.Find("Loading/PlayNow")!).GetWorldCorners();
        // Corners 0 and 2 lie diagonally opposite, so their mean is the button's centre: (100, 40)
        // and (300, 100) give (200, 70).
        _hall.World!.ScriptedInput.Click((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        Assert.Equal(title, LobbyTitle());
        Assert.Contains("hall: update: the player starts on the installed content; the update goes on at the next start", _hall.Logged);
        Assert.Equal(0, Reloads);
        // The part file must outlive the click, as the next start continues from it.
        Assert.NotEmpty(Directory.GetFiles(files, "*.part", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Tests the condition before the first step, so a state already reached costs no step. On
    /// timeout it fails with the last 30 log lines.
    /// </summary>
    private void StepUntil(Func<bool> done, string what)
    {
        var deadline = Environment.TickCount64 + 60000; // a generous bound for a loaded machine
        while (!done())
        {
            if (Environment.TickCount64 >= deadline)
                Assert.Fail($"gave up waiting for {what}; the hall logged:\n" + string.Join("\n", _hall.Logged.TakeLast(30)));
            // Each pass moves the world on by 1/60 s, while the short sleep leaves real time for
            // the servers and the download to progress.
            _hall.World!.Step(1.0 / 60);
            Thread.Sleep(2);
        }
    }
}
