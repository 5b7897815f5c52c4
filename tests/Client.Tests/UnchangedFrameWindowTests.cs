using Qmx.Client.Tests.Support;
using Qmx.Engine.Imaging;
using Qmx.Engine.Raylib.Tests.Support;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Client.Tests;

/// <summary>
/// The demo hall in a real window, which draws only the frames whose picture changed: after each
/// change the window shows exactly what a frame drawn from scratch shows (never a stale picture).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UnchangedFrameWindowTests
{
    private const string Title = "Qmx unchanged frames";

    [Fact]
    public void The_lobby_on_screen_follows_the_marquee_a_scroll_a_panel_and_a_resize()
    {
        using var hall = new WindowedHall(Title, 1280, 720, server: DemoServer.Start);
        hall.StepUntil(() => hall.Find("lobby/Rooms/Viewport/Content/Scroll03") is not null
                             && hall.Text("lobby/Top/Name").StartsWith("Guest ", StringComparison.Ordinal), "the lobby filled");
        hall.Frames(30);

        for (int step = 0; step < 3; step++)
        {
            var marquee = hall.Find("lobby/Notice/PaoMa/Text")!.LocalPosition;
            hall.Frames(2); // the marquee steps with the fixed steps (0.02 s), longer than a frame
            Assert.NotEqual(marquee, hall.Find("lobby/Notice/PaoMa/Text")!.LocalPosition);
            AssertCurrent(hall, 1280, 720, "a marquee step");
        }

        var rooms = hall.Find("lobby/Rooms")!.SceneObject.GetComponent<ScrollRect>()!;
        rooms.VerticalNormalizedPosition = 0;
        hall.Frames(1);
        AssertCurrent(hall, 1280, 720, "the room list scrolled");

        ScriptCallbacks.Call("OnClickSettings");
        hall.StepUntil(() => hall.Active("settings") && hall.World.Tweens.ActiveCount == 0, "the settings panel opened");
        AssertCurrent(hall, 1280, 720, "the settings panel open");

        hall.Resize(1000, 640);
        AssertCurrent(hall, 1000, 640, "the window resized");
        hall.AssertNoErrors();
    }

    // What the window shows after one more frame equals that frame drawn again from scratch (the
    // marquee may move in that frame too: what is compared is the picture shown against the state).
    private static void AssertCurrent(WindowedHall hall, int width, int height, string what)
    {
        hall.Frames(1);
        var shown = WindowPixels.Read(Title, width, height);
        var fresh = hall.Host.RunFrameAndCapture(0); // no time passes: the same state, drawn in full
        Assert.Equal((fresh.Width, fresh.Height), (shown.Width, shown.Height));
        int differing = WindowPixels.Differing(fresh, shown);
        Assert.True(differing == 0, $"after {what} the window showed a stale picture ({differing} pixels differ from a fresh frame)");
    }
}
