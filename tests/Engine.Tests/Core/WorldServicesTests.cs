/*
 * Checks that the current world belongs to a flow of work and not to the process. RunWorld creates
 * a world, stores a greeting in its services, logs a line and returns what that flow saw. The
 * first test runs it on two tasks and compares the results; the second follows one world into a
 * task and a thread, then disposes it. Whoever receives a world from RunWorld has to dispose it.
 */
using Qmx.Engine.UI;

namespace Qmx.Engine.Tests.Core;

/// <summary>Two worlds in one process: each flow of work finds its own world, services and log lines.</summary>
public sealed class WorldServicesTests
{
    private sealed record Greeting(string Text);

    private static string? GreetingOf(World world) => world.Services.Get<Greeting>()?.Text;

    private static (World World, string? Seen, EventSystem? Events, List<string> Heard) RunWorld(string name)
    {
        var world = World.CreateHeadless();
        var heard = new List<string>();
        // The list is locked because a log callback may arrive on another thread. The subscription
        // ends when the method returns, so later lines are not collected.
        using var _ = Log.Subscribe(e => { lock (heard) heard.Add(e.Message); });
        WorldServices.Current.Set(new Greeting(name));
        var events = new SceneObject("events").AddComponent<EventSystem>();
        Log.Info("from " + name);
        world.Step(0.02);
        return (world, WorldServices.Current.Get<Greeting>()?.Text, EventSystem.Current == events ? events : null, heard);
    }

    [Fact]
    public async Task Two_worlds_on_two_flows_keep_their_own_current_world_services_and_log_lines()
    {
        using var ready = new Barrier(2);
        (World World, string? Seen, EventSystem? Events, List<string> Heard) Run(string name)
        {
            // Holds each task until the other arrives, so that the two runs overlap. After 30
            // seconds the wait gives up and the run goes on alone.
            ready.SignalAndWait(TimeSpan.FromSeconds(30)); // both worlds exist at once
            return RunWorld(name);
        }
        var a = Task.Run(() => Run("a"));
        var b = Task.Run(() => Run("b"));
        var (wa, seenA, eventsA, heardA) = await a;
        var (wb, seenB, eventsB, heardB) = await b;
        try
        {
            Assert.NotSame(wa, wb);
            Assert.Equal("a", seenA);
            Assert.Equal("b", seenB);
            Assert.NotNull(eventsA);
            Assert.NotNull(eventsB);
            Assert.Contains("from a", heardA);
            Assert.DoesNotContain("from b", heardA);
            Assert.Contains("from b", heardB);
            Assert.DoesNotContain("from a", heardB);
            // Read from the test's own flow, so the greeting is found through the world passed in,
            // not through the current one.
            Assert.Equal("a", GreetingOf(wa));
            Assert.Equal("b", GreetingOf(wb));
        }
        finally
        {
            wa.Dispose();
            wb.Dispose();
        }
    }

    [Fact]
    public async Task Work_started_from_a_world_finds_it_and_a_disposed_world_is_no_longer_current()
    {
        var world = World.CreateHeadless();
        Assert.Same(world, await Task.Run(() => World.Current));
        // A new thread inherits the execution context of its starter, as Task.Run does, which is
        // how it finds the world without being given it.
        var thread = new Thread(() => WorldServices.Current.Set(new Greeting("from a thread")));
        thread.Start();
        thread.Join();
        Assert.Equal("from a thread", GreetingOf(world));

        world.Dispose();
        Assert.Null(World.Current);
        Assert.Null(GreetingOf(world));
    }
}
