/*
 * Checks the desktop window and its host: opening without a display, the run loop and its quit
 * notice, the world clock, frames held in the background, and screen-saver resets. Apart from the
 * display test, each test runs its body through the fixture's WithHost and returns plain values,
 * which are mostly asserted afterwards. Environment variables and the Platform switches are shared
 * by the whole process, so the tests that change them set them back in a finally block. Parallel
 * running is off for this assembly, which keeps such a change from reaching another test midway.
 */
using Qmx.Engine.Raylib.Tests.Support;
using Qmx.Engine.Raylib.Window;

namespace Qmx.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class DesktopHostTests(WindowFixture fixture)
{
    [Fact]
    public void Without_a_display_opening_the_window_fails_with_a_message_that_names_the_way_out()
    {
        // Null when the variable is unset; setting null again removes it, so the restore below
        // brings back either state.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Assert.NotNull(DisplayProbe.Problem());
            var e = Assert.Throws<DisplayUnavailableException>(() => DesktopWindow.Open(new WindowSettings()));
            Assert.Contains("--headless", e.Message);
            Assert.Contains("display", e.Message, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
        // Asked again after the restore, so the probe must follow the current environment and not
        // repeat its earlier answer. This needs a machine that has a display.
        Assert.Null(DisplayProbe.Problem());
    }

    [Fact]
    public void The_loop_runs_until_asked_to_quit_and_components_hear_about_the_quit_once()
    {
        var (frames, quits, updates) = fixture.WithHost(host =>
        {
            var probe = new SceneObject("Probe").AddComponent<QuitProbe>();
            // Must be set before Run, because the probe uses Host on its fifth update.
            probe.Host = host;
            host.Run();
            host.World.NotifyQuit(); // a second notice is not sent again
            return (host.Frames, probe.Quits, probe.Updates);
        });
        // The frame that asks to quit still counts, and no sixth one follows.
        Assert.Equal(5, updates);
        Assert.Equal(5, frames);
        Assert.Equal(1, quits);
    }

    [Fact]
    public void Frames_advance_the_world_clock_by_the_time_given()
    {
        var (count, time) = fixture.WithHost(host =>
        {
            for (int i = 0; i < 10; i++)
                host.RunFrame(0.05);
            return (host.World.Time.FrameCount, host.World.Time.GameTime);
        });
        Assert.Equal(10, count);
        // Ten steps of 0.05 make 0.5; three decimals leave room for rounding in the sum.
        Assert.Equal(0.5, time, 3);
    }

    [Fact]
    public void Frames_are_held_away_from_the_window_only_while_background_running_is_off()
    {
        var (heldFlag, heldRan, heldSteps, freeFlag, freeSteps) = fixture.WithHost(host =>
        {
            try
            {
                Platform.BackgroundRunning.Enabled = false;
                long before = host.World.Time.FrameCount;
                // Called without a time, RunFrame tells whether the frame ran or was held.
                bool ran = host.RunFrame();
                bool flag = host.Window.RunsInBackground;
                long steps = host.World.Time.FrameCount - before;
                // Whether a window under a bare X server has the focus depends on the server; the host must agree with it.
                Assert.Equal(host.Window.IsFocused && !host.Window.IsMinimized, ran);

                Platform.BackgroundRunning.Enabled = true;
                before = host.World.Time.FrameCount;
                // With background running on, the frame must run whatever the focus is.
                Assert.True(host.RunFrame());
                return (flag, ran, steps, host.Window.RunsInBackground, host.World.Time.FrameCount - before);
            }
            finally
            {
                Platform.BackgroundRunning.Enabled = true;
            }
        });
        Assert.False(heldFlag);
        // A held frame must leave the frame count where it was; one that ran moves it by exactly
        // one.
        Assert.Equal(heldRan ? 1 : 0, heldSteps);
        Assert.True(freeFlag);
        Assert.Equal(1, freeSteps);
    }

    [Fact]
    public void The_screen_is_kept_awake_only_while_the_app_asks_for_it()
    {
        var (asleep, awake, later) = fixture.WithHost(host =>
        {
            try
            {
                Platform.ScreenSleep.NeverSleep = false;
                host.RunFrame(0.02);
                int asleep = host.ScreenSaver.Resets;
                Platform.ScreenSleep.NeverSleep = true;
                host.RunFrame(0.02);
                int awake = host.ScreenSaver.Resets;
                host.RunFrame(0.02); // the next reset waits for its period
                return (asleep, awake, host.ScreenSaver.Resets);
            }
            finally
            {
                Platform.ScreenSleep.NeverSleep = false;
            }
        });
        // Resets is a running total: 0 while sleep is allowed, 1 after the first frame that
        // forbids it, and still 1 a frame of 0.02 s later.
        Assert.Equal(0, asleep);
        Assert.Equal(1, awake);
        Assert.Equal(1, later);
    }

    private sealed class QuitProbe : Component
    {
        public Hosting.DesktopHost? Host { get; set; }
        public int Updates { get; private set; }
        public int Quits { get; private set; }

        protected override void Update()
        {
            // Equality makes the request once. If the loop went on, Updates would pass 5 and the
            // test would notice.
            if (++Updates == 5)
                Host!.RequestQuit();
        }

        protected override void OnApplicationQuit() => Quits++;
    }
}
