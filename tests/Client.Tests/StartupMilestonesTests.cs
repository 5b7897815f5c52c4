/*
 * These tests step a world frame by frame, tell StartupMilestones after each step, and read back
 * the lines it logs. The constructor's log subscription collects messages into a list, and
 * Milestones picks the start-up ones from it. Two tests use a small headless world and set the
 * script flag by hand; the third boots the demo hall against a running server and waits for the
 * real events.
 */
using Qmx.Engine;
using Qmx.Scripting;

namespace Qmx.Client.Tests;

/// <summary>The start-up timing lines: once each, on the frame they describe.</summary>
public sealed class StartupMilestonesTests : IDisposable
{
    private readonly List<string> _lines = [];
    private readonly IDisposable _subscription;

    // Made outside any world, it hears the lines of every world in the process; only this class's
    // worlds write start-up milestones, and its tests run one after another.
    public StartupMilestonesTests() => _subscription = Log.Subscribe(e => { lock (_lines) _lines.Add(e.Message); });

    public void Dispose() => _subscription.Dispose();

    /// <summary>
    /// The filter is case-sensitive and relies on both milestone lines beginning with this prefix.
    /// ToArray runs the query while the lock is held; returning the lazy query would read the list
    /// after its release.
    /// </summary>
    private string[] Milestones()
    {
        lock (_lines)
            return _lines.Where(l => l.StartsWith("Client: s", StringComparison.Ordinal)).ToArray();
    }

    /// <summary>
    /// The 10 is the length of " at frame ", so a line containing " at frame 12, 340 ms" yields 12.
    /// The comma is searched for from that marker on, so an earlier one does not matter.
    /// </summary>
    private static long FrameOf(string line) =>
        long.Parse(line[(line.IndexOf(" at frame ", StringComparison.Ordinal) + 10)..line.IndexOf(',', line.IndexOf(" at frame ", StringComparison.Ordinal))],
                   System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Each_moment_is_logged_once_with_its_frame()
    {
        using var world = World.CreateHeadless();
        using var milestones = new StartupMilestones(world, "lobby");
        var canvas = SceneObject.CreateUI("Canvas", new SceneObject("main").Transform);
        long frames = 0;
        // The step comes first, so AfterFrame sees the state that frame produced; numbering starts
        // at 1.
        void Frame() { world.Step(1.0 / 60); milestones.AfterFrame(++frames); }

        Frame();
        Assert.Empty(Milestones());

        // Set between frames 1 and 2, hence "frame 2" in the first line.
        ScriptCallbacks.StartFlag = true;
        Frame();
        var lobby = SceneObject.CreateUI("lobby", canvas.Transform);
        lobby.SetActive(false);
        Frame(); // built but hidden: not drawn yet
        // Shown from frame 4 on; the fifth frame is there to prove that the line is not written
        // again.
        lobby.SetActive(true);
        Frame();
        Frame();

        var lines = Milestones();
        Assert.Equal(2, lines.Length);
        Assert.StartsWith(StartupMilestones.ScriptsStartedLine + " at frame 2, ", lines[0]);
        Assert.StartsWith(StartupMilestones.ScreenDrawnLine("lobby") + " at frame 4, ", lines[1]);
        Assert.EndsWith(" ms after process start", lines[1]);
        Assert.True(milestones.Done);
    }

    [Fact]
    public void Without_a_screen_only_the_scripts_are_watched()
    {
        using var world = World.CreateHeadless();
        using var milestones = new StartupMilestones(world, null);
        new SceneObject("main");
        world.Step(1.0 / 60);
        milestones.AfterFrame(1);
        Assert.False(milestones.Done);
        ScriptCallbacks.StartFlag = true;
        world.Step(1.0 / 60);
        milestones.AfterFrame(2);
        Assert.True(milestones.Done);
        Assert.Single(Milestones());
    }

    [Fact]
    public void The_demo_hall_reports_its_lobby_after_the_scripts_started()
    {
        using var server = DemoServer.Start();
        using var hall = BootFixture.DemoHall().PlayingOn(server.Port);
        StartupMilestones? milestones = null;
        long frames = 0;
        // The hooks must be in place before Boot, which makes the world; the milestones object
        // cannot exist earlier, hence the nullable local.
        hall.OnWorld = world => milestones = new StartupMilestones(world, "lobby");
        hall.OnFrame = () => milestones!.AfterFrame(++frames);
        hall.Boot();
        Assert.True(ScriptCallbacks.StartFlag);
        // The lobby comes once the scripts have loaded the hall's bundle, some frames later.
        var deadline = Environment.TickCount64 + 60000; // a generous bound for a loaded machine
        while (!milestones!.Done && Environment.TickCount64 < deadline)
        {
            hall.World!.Step(1.0 / 60);
            // Calling the hook by hand after each step continues the frame count begun during
            // Boot.
            hall.OnFrame();
            Thread.Sleep(1);
        }
        // The loop also ends at the deadline without failing, so the assertions from here on are
        // what report a lobby that never came.
        Assert.True(hall.Find("lobby")!.SceneObject.ActiveInHierarchy);

        var lines = Milestones();
        Assert.Equal(2, lines.Length);
        Assert.StartsWith(StartupMilestones.ScriptsStartedLine, lines[0]);
        Assert.StartsWith(StartupMilestones.ScreenDrawnLine("lobby"), lines[1]);
        Assert.True(FrameOf(lines[0]) < FrameOf(lines[1]), string.Join(" / ", lines));
        // Disposed by hand because it was made in a callback, and before the hall and server,
        // which go at the end of the method.
        milestones.Dispose();
    }
}
