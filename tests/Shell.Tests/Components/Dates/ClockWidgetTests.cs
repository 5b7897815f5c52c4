/*
 * Checks two clock texts: GetTime, which rewrites its text each frame, and ShowTimer, which first
 * writes after one second and then once a second. Time has two separate sources here: stepping the
 * stage moves frame time by 0.02 s a frame, while the fixed local clock changes only when a test
 * sets or advances it. Tests that look at the texts call Open before stepping; the last one checks
 * only how LocalClock swaps clocks.
 */
using System.Globalization;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.Components.Dates;

/// <summary>The clock texts of a screen template on a fixed local clock, stepped frame by frame (1/50 s each).</summary>
public sealed class ClockWidgetTests : IDisposable
{
    /// <summary>
    /// Both texts start as "--", so a test can tell a widget that has not written yet from one that
    /// has.
    /// </summary>
    private const string Screen = """
        { "name": "Clocks", "rect": { "sizeDelta": [400, 100] },
          "children": [
            { "name": "Time", "rect": { "anchoredPosition": [0, 20], "sizeDelta": [200, 40] },
              "components": [ { "type": "Text", "content": "--" }, { "type": "GetTime" } ] },
            { "name": "DateTime", "rect": { "anchoredPosition": [0, -20], "sizeDelta": [200, 40] },
              "components": [ { "type": "Text", "content": "--" }, { "type": "ShowTimer" } ] } ] }
        """;

    private readonly ComponentStage _stage = new(kit => kit.Write("hall/ui/Clocks.json", Screen));
    private readonly LocalClock _clock = LocalClock.Fixed(new DateTime(2024, 4, 28, 9, 5, 7));
    private readonly IDisposable _clockInUse;
    private Transform? _screen;

    public ClockWidgetTests() => _clockInUse = LocalClock.Use(_clock);

    public void Dispose()
    {
        _clockInUse.Dispose();
        _stage.Dispose();
    }

    private void Open() => _screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Clocks");

    private string TimeText => _screen!.Find("Time")!.SceneObject.GetComponent<Text>()!.Content;
    private string DateTimeText => _screen!.Find("DateTime")!.SceneObject.GetComponent<Text>()!.Content;

    /// <summary>
    /// Seconds are cut off, not rounded: 00:00:59 still shows "00:00".
    /// </summary>
    [Theory]
    [InlineData("2024-04-28 09:05:07", "09:05", "04-28 09:05")]
    [InlineData("2025-01-01 00:00:59", "00:00", "01-01 00:00")]
    [InlineData("2024-12-31 23:59:00", "23:59", "12-31 23:59")]
    [InlineData("2024-07-04 13:30:00", "13:30", "07-04 13:30")]   // 24-hour clock
    public void The_texts_show_the_local_time_in_their_formats(string now, string time, string dateTime)
    {
        _clock.Set(DateTime.Parse(now, CultureInfo.InvariantCulture));
        Open();
        // 51 frames are 1.02 s, just past the second that ShowTimer waits before its first text.
        _stage.Step(51);
        Assert.Equal(time, TimeText);
        Assert.Equal(dateTime, DateTimeText);
    }

    [Fact]
    public void The_time_follows_the_clock_every_frame()
    {
        Open();
        _stage.Step();
        Assert.Equal("09:05", TimeText);
        _clock.Advance(TimeSpan.FromMinutes(1));
        _stage.Step();
        Assert.Equal("09:06", TimeText);
        var face = _screen!.Find("Time")!.SceneObject.GetComponent<GetTime>()!;
        // Advancing by a minute keeps the seconds, so 9:05:07 becomes 9:06:07 in the public
        // fields.
        Assert.Equal((2024, 4, 28, 9, 6, 7), (face.year, face.month, face.day, face.hour, face.minute, face.second));
    }

    [Fact]
    public void The_date_and_time_appear_one_second_after_start_and_then_change_once_a_second()
    {
        Open();
        // Running totals: 45 frames are 0.9 s, still "--"; 55 are 1.1 s, after the first showing;
        // 75 are 1.5 s, before the next; 115 are 2.3 s, after it.
        _stage.Step(45);
        Assert.Equal("--", DateTimeText);
        _stage.Step(10);
        Assert.Equal("04-28 09:05", DateTimeText);

        _clock.Set(new DateTime(2024, 4, 28, 9, 6, 0));
        _stage.Step(20);   // between two showings the text stays
        Assert.Equal("04-28 09:05", DateTimeText);
        _stage.Step(40);
        Assert.Equal("04-28 09:06", DateTimeText);
    }

    [Fact]
    public void A_clock_put_in_for_a_while_gives_way_to_the_one_before()
    {
        var inner = LocalClock.Fixed(new DateTime(2030, 1, 1));
        // Disposing the value returned by Use brings back the clock that was in use before, so
        // nested uses must end in reverse order.
        using (LocalClock.Use(inner))
            Assert.Equal(new DateTime(2030, 1, 1), LocalClock.Current.Today);
        Assert.Same(_clock, LocalClock.Current);
        // Only a fixed clock can be set; the device clock refuses with an exception.
        Assert.Throws<InvalidOperationException>(() => LocalClock.Device.Set(DateTime.Now));
    }
}
