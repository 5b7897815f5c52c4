using Qmx.Engine.Raylib.Hosting;
using Qmx.Engine.Raylib.Tests.Support;
using Qmx.Engine.UI;

namespace Qmx.Engine.Raylib.Tests;

/// <summary>The mouse of the X server reaches UI buttons through the input source and the event system.</summary>
[Collection(WindowCollection.Name)]
public sealed class MouseInputTests(WindowFixture fixture)
{
    private const int H = WindowFixture.Height;

    /// <summary>Runs frames for a while with real time passing, so X events arrive and are polled.</summary>
    private static void Frames(DesktopHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.RunFrame(1.0 / 60);
            Thread.Sleep(15);
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds (a loaded X server may deliver its events a
    /// few frames late), at most <paramref name="most"/>; the caller's assertions tell the rest.
    /// </summary>
    private static void FramesUntil(DesktopHost host, Func<bool> done, int most = 120)
    {
        for (int i = 0; i < most && !done(); i++)
            Frames(host, 1);
    }

    /// <summary>Moves the X pointer into the window and waits until the host has seen it move.</summary>
    private static void MoveTo(DesktopHost host, string window, int x, int y)
    {
        var before = host.World.Input.MousePosition;
        Xdo.Run("mousemove", "--window", window, x.ToString(), y.ToString());
        FramesUntil(host, () => host.World.Input.MousePosition != before);
        Frames(host, 2);
    }

    [Fact]
    public void A_click_on_the_window_reaches_the_button_under_it_and_only_that_one()
    {
        var (clicks, otherClicks, wheel) = fixture.WithHost(host =>
        {
            var canvas = SceneKit.Canvas();
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            var node = SceneKit.Node("Button", canvas.Transform, 100, 100, 120, 60);
            node.Add<Image>().Color = new Color(0.2f, 0.6f, 0.2f, 1);
            var button = node.Add<Button>();
            int clicked = 0, other = 0;
            button.OnClick.AddListener(() => clicked++);
            var otherNode = SceneKit.Node("Other", canvas.Transform, 300, 100, 120, 60);
            otherNode.Add<Image>();
            otherNode.Add<Button>().OnClick.AddListener(() => other++);

            string window = Xdo.WindowId(fixture.Window.Settings.Title);
            Frames(host, 3);
            // Screen y is down: the button spans x 100..220 and y (H-160)..(H-100) in window pixels.
            MoveTo(host, window, 160, H - 130);
            Xdo.Run("mousedown", "1");
            Frames(host, 5); // held for several frames, as a person's click is
            Xdo.Run("mouseup", "1");
            FramesUntil(host, () => clicked > 0, most: 60);
            Frames(host, 2);
            // A press that is released elsewhere is no click.
            Xdo.Run("mousedown", "1");
            Frames(host, 3);
            MoveTo(host, window, 360, H - 130);
            Xdo.Run("mouseup", "1");
            Frames(host, 5);
            float scroll = 0;
            Xdo.Run("click", "4"); // wheel up
            for (int i = 0; i < 10 && scroll == 0; i++)
            {
                Frames(host, 1);
                scroll += host.World.Input.ScrollDelta.Y;
            }
            return (clicked, other, scroll);
        });
        Assert.Equal(1, clicks);
        Assert.Equal(0, otherClicks);
        Assert.True(wheel > 0, "the wheel turned away from the user reads as positive");
    }

    [Fact]
    public void Clicks_pressed_and_released_between_two_frames_all_reach_the_button()
    {
        var clicks = fixture.WithHost(host =>
        {
            var canvas = SceneKit.Canvas();
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            var node = SceneKit.Node("Button", canvas.Transform, 100, 100, 120, 60);
            node.Add<Image>();
            int clicked = 0;
            node.Add<Button>().OnClick.AddListener(() => clicked++);

            string window = Xdo.WindowId(fixture.Window.Settings.Title);
            Frames(host, 3);
            MoveTo(host, window, 160, H - 130);
            // xdotool sends the press and the release together: both arrive in one event poll.
            for (int i = 0; i < 4; i++)
            {
                Xdo.Run("click", "1");
                int expected = i + 1;
                FramesUntil(host, () => clicked >= expected, most: 60);
                Frames(host, 2);
            }
            return clicked;
        });
        Assert.Equal(4, clicks);
    }

    [Fact]
    public void Typed_characters_and_editing_keys_reach_the_input_state()
    {
        var (typed, keys) = fixture.WithHost(host =>
        {
            string window = Xdo.WindowId(fixture.Window.Settings.Title);
            Xdo.Run("windowfocus", "--sync", window);
            Frames(host, 3);
            var text = new System.Text.StringBuilder();
            var seen = new List<Qmx.Engine.Input.KeyCode>();
            Xdo.Run("type", "--delay", "30", "Hi 9!");
            Xdo.Run("key", "BackSpace");
            for (int i = 0; i < 40 && !seen.Contains(Qmx.Engine.Input.KeyCode.Backspace); i++)
            {
                Frames(host, 1);
                text.Append(host.World.Input.TypedText);
                seen.AddRange(host.World.Input.Keys);
            }
            return (text.ToString(), seen);
        });
        Assert.Equal("Hi 9!", typed);
        Assert.Contains(Qmx.Engine.Input.KeyCode.Backspace, keys);
    }
}
