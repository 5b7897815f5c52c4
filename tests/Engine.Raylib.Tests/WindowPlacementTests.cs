using Qmx.Engine.Raylib.Hosting;
using Qmx.Engine.Raylib.Window;

namespace Qmx.Engine.Raylib.Tests;

/// <summary>
/// The window's kept state (a small file in the player's data folder) and the choices made when the
/// window opens: its size on a monitor of any pixel density, whether a kept position is still on a
/// monitor, and the keys that fill the screen.
/// </summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qmx-window-").FullName;
    private string File(string name = "window.json") => Path.Combine(_folder, name);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(100, 80, 1280, 720, false)]
    [InlineData(-1200, 40, 1024, 640, true)] // on a monitor left of the main one
    public void A_saved_placement_reads_back_the_same(int x, int y, int width, int height, bool fullscreen)
    {
        var placement = new WindowPlacement(x, y, width, height, fullscreen);
        placement.Save(File());
        Assert.Equal(placement, WindowPlacement.Load(File()));
        Assert.False(System.IO.File.Exists(File() + ".tmp"));
    }

    [Fact]
    public void No_file_yet_is_no_placement_and_no_warning()
    {
        using var world = World.CreateHeadless();
        var warnings = new List<string>();
        using var log = Log.Subscribe(e => { if (e.Message.StartsWith("Window:", StringComparison.Ordinal)) lock (warnings) warnings.Add(e.Message); });
        Assert.Null(WindowPlacement.Load(File("none.json")));
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("{ \"x\": 10, \"y\": ")]                                              // cut short
    [InlineData("not json at all")]
    [InlineData("{ \"x\": 10, \"y\": 10, \"width\": 1280 }")]                          // a member missing
    [InlineData("{ \"x\": 10, \"y\": 10, \"width\": \"wide\", \"height\": 720 }")]    // a member of the wrong kind
    [InlineData("{ \"x\": 10, \"y\": 10, \"width\": -5, \"height\": 720 }")]          // no such window
    [InlineData("{ \"x\": 10, \"y\": 10, \"width\": 1280, \"height\": 99999999 }")]
    [InlineData("[1, 2, 3]")]
    public void A_damaged_file_is_ignored_with_a_warning(string content)
    {
        System.IO.File.WriteAllText(File(), content);
        using var world = World.CreateHeadless();
        var warnings = new List<string>();
        using var log = Log.Subscribe(e => { if (e.Level == LogLevel.Warning) lock (warnings) warnings.Add(e.Message); });
        Assert.Null(WindowPlacement.Load(File()));
        Assert.Contains(warnings, w => w.Contains("damaged", StringComparison.Ordinal) && w.Contains(File(), StringComparison.Ordinal));
    }

    [Theory]
    // At the usual pixel density a window that fits stays as asked.
    [InlineData(1280, 720, 1920, 1080, 1.0f, 1280, 720)]
    // A 1280x720 window on a 1366x768 laptop screen at 200 %: 683x384 units of room, less the edges; never below the minimum.
    [InlineData(1280, 720, 2732, 1536, 2.0f, 1256, 706)]
    [InlineData(1280, 720, 1366, 768, 2.0f, 800, 450)]
    // A 4K monitor at 150 %: 2560x1440 units, room enough.
    [InlineData(1280, 720, 3840, 2160, 1.5f, 1280, 720)]
    // A window kept bigger than a smaller monitor it now opens on shrinks, keeping its shape.
    [InlineData(2560, 1080, 1920, 1080, 1.0f, 1766, 745)]
    public void The_window_opens_at_its_size_unless_that_does_not_fit_the_monitor_at_its_density(
        int width, int height, int monitorWidth, int monitorHeight, float scale, int expectedWidth, int expectedHeight)
    {
        var monitor = new MonitorArea(0, 0, monitorWidth, monitorHeight, scale);
        Assert.Equal((expectedWidth, expectedHeight), WindowSizing.Fit(width, height, monitor, 800, 450));
    }

    [Theory]
    [InlineData(100, 80, true)]
    [InlineData(1900, 80, false)]     // only a sliver of the title bar on the screen
    [InlineData(1800, 80, true)]
    [InlineData(-1500, 200, true)]    // on the monitor to the left
    [InlineData(-3500, 200, false)]   // where a monitor used to be
    [InlineData(100, -40, false)]     // the title bar above every screen
    [InlineData(100, 1200, false)]
    public void A_kept_position_counts_only_while_the_title_bar_is_on_a_monitor(int x, int y, bool reachable)
    {
        MonitorArea[] monitors = [new(0, 0, 1920, 1080), new(-1920, 0, 1920, 1200)];
        Assert.Equal(reachable, WindowSizing.Reachable(x, y, 1280, monitors));
    }

    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, true)]
    [InlineData(false, true, false, false)] // Enter alone belongs to the content
    [InlineData(false, false, true, false)]
    public void F11_or_Alt_and_Enter_ask_for_the_whole_screen(bool f11, bool enter, bool alt, bool asked)
    {
        Assert.Equal(asked, FullscreenKeys.Asked(f11, enter, alt));
    }
}
