using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Net;

namespace Qmx.Client.Tests;

/// <summary>The demo hall from content/, booted headless against the embedded demo server.</summary>
public class DemoHallTests
{
    [Fact]
    public void The_demo_hall_logs_in_as_a_guest_and_fills_the_lobby_from_the_server()
    {
        using var server = DemoServer.Start();
        Net.Configure("127.0.0.1", server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var hall = BootFixture.DemoHall();
        var errors = new List<string>();
        using var _ = Log.Subscribe(e => { if (e.Level is LogLevel.Error or LogLevel.Exception) lock (errors) errors.Add(e.Message); });
        hall.Boot();
        Assert.True(ScriptCallbacks.StartFlag);

        Text? name = null;
        var deadline = Environment.TickCount64 + 60000; // a generous bound for a loaded machine
        while (Environment.TickCount64 < deadline)
        {
            hall.World!.Step(1.0 / 60);
            name = hall.Find("lobby/Top/Name")?.GetComponent<Text>();
            if (name?.Content.StartsWith("Guest ", StringComparison.Ordinal) == true && hall.Find("lobby/Rooms/Viewport/Content/Scroll00") is not null)
                break;
            Thread.Sleep(2);
        }

        Assert.StartsWith("Guest ", name?.Content);
        var firstRow = hall.Find("lobby/Rooms/Viewport/Content/Scroll00");
        Assert.NotNull(firstRow);
        Assert.Contains("1", firstRow!.Find("Title")!.GetComponent<Text>()!.Content);
        // The recycling list holds a window of rows, not one object per room.
        Assert.InRange(hall.Find("lobby/Rooms/Viewport/Content")!.ChildCount, 2, 12);
        Assert.Null(hall.Find("Loading"));
        lock (errors)
            Assert.Empty(errors);
    }
}
