/*
 * Presses real keys on the shared test window and checks that each shortcut pair enters fullscreen
 * and returns to the starting size. WithHost runs the steps and hands back the sizes it saw, which
 * are compared outside it. StepUntil drives frames between a key press and its effect, so the size
 * change may take several frames to arrive.
 */
using Qmx.Engine.Raylib.Tests.Support;

namespace Qmx.Engine.Raylib.Tests;

/// <summary>F11 and Alt+Enter, pressed on the real window, fill the screen and give the window back.</summary>
[Collection(WindowCollection.Name)]
public sealed class FullscreenKeysWindowTests(WindowFixture fixture)
{
    [Theory]
    [InlineData("F11", "F11")]
    [InlineData("alt+Return", "alt+Return")]
    [InlineData("F11", "alt+Return")]
    public void The_keys_fill_the_screen_and_bring_the_window_back_at_its_size(string fill, string back)
    {
        var (filled, world, restored, enterReachedTheContent) = fixture.WithHost(host =>
        {
            var window = host.Window;
            var monitor = Window.DesktopWindow.Monitors()[0];
            try
            {
                string id = Xdo.WindowId(window.Settings.Title);
                // The key commands below name no window, so the keys go to the one that has the
                // focus.
                Xdo.Run("windowfocus", "--sync", id);
                host.RunFrame(1.0 / 60);
                Xdo.Run("key", fill);
                // Flag, window width and world width may change in different frames, so the wait
                // ends when they agree.
                StepUntil(host, () => window.IsFullscreen && window.Width == monitor.Width && host.World.Device.ScreenWidth == monitor.Width, $"{fill} filled the screen");
                var filled = (window.Width, window.Height);
                var world = (host.World.Device.ScreenWidth, host.World.Device.ScreenHeight);
                Assert.Equal(filled, (monitor.Width, monitor.Height));
                Xdo.Run("windowfocus", "--sync", id);
                Xdo.Run("key", back);
                bool enter = false;
                StepUntil(host, () =>
                {
                    // A key may be down for a single frame, so the result is gathered over the
                    // frames polled.
                    enter |= host.World.Input.Keys.Contains(Qmx.Engine.Input.KeyCode.Return);
                    return !window.IsFullscreen && window.Width == WindowFixture.Width;
                }, $"{back} gave the window back");
                return (filled, world, (window.Width, window.Height), enter);
            }
            finally
            {
                if (window.IsFullscreen)
                    window.ToggleFullscreen(); // the other tests need the window as it was
            }
        });
        Assert.Equal(filled, world); // the world draws to the whole screen at once
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), restored);
        Assert.False(enterReachedTheContent, "Alt+Enter also reached the content as Enter");
    }

    private static void StepUntil(Hosting.DesktopHost host, Func<bool> done, string what)
    {
        // The condition is tested before the first frame. With the 5 ms sleep, 600 frames allow at
        // least 3 seconds of real time.
        for (int i = 0; !done(); i++)
        {
            Assert.True(i < 600, $"not in 600 frames: {what}");
            host.RunFrame(1.0 / 60);
            Thread.Sleep(5);
        }
    }
}
