/*
 * Checks the store of services that each world carries, where a service is looked up by its type.
 * The tests fill it directly through Set and GetOrAdd, or through a Configuration that the world
 * calls back with itself, and then read it with Get or Require. They also follow
 * WorldServices.Current, which leads to the current world's store and to WorldServices.None when
 * there is no world. Disposing a world empties its store.
 */
namespace Qmx.Engine.Tests.Services;

/// <summary>A world's services by type: registered from its configuration or by its parts, its own alone.</summary>
public sealed class TypedServicesTests
{
    /// <summary>
    /// A record compares by value, so a test can make a second Greeting that equals the registered
    /// one without being the same object.
    /// </summary>
    private sealed record Greeting(string Text);
    private sealed record Farewell(string Text);
    private sealed class Counter { public int Count; }

    /// <summary>
    /// Notes the world it was handed and the world that was current during the call, so a test can
    /// check afterwards that both are the one being built.
    /// </summary>
    private sealed class Configuration(string greeting) : IWorldConfiguration
    {
        public World? RegisteredIn { get; private set; }
        public World? CurrentWhileRegistering { get; private set; }

        public void RegisterServices(World world)
        {
            RegisteredIn = world;
            CurrentWhileRegistering = World.Current;
            world.Services.Set(new Greeting(greeting));
        }
    }

    [Fact]
    public void Each_type_has_a_slot_of_its_own_and_a_cleared_slot_only_goes_while_it_holds_what_was_expected()
    {
        using var world = World.CreateHeadless();
        Assert.Null(world.Services.Get<Greeting>());
        world.Services.Set(new Greeting("hello"));
        world.Services.Set(new Farewell("bye"));
        Assert.Equal("hello", world.Services.Get<Greeting>()!.Text);
        // Get returns null for an empty slot, while Require throws InvalidOperationException, as
        // the end of this test shows.
        Assert.Equal("bye", world.Services.Require<Farewell>().Text);

        var counter = world.Services.GetOrAdd<Counter>();
        counter.Count++;
        Assert.Same(counter, world.Services.GetOrAdd<Counter>());
        // The slot is already filled, so the counter from the first call comes back and not one
        // with a Count of 99.
        Assert.Same(counter, world.Services.GetOrAdd(() => new Counter { Count = 99 }));

        // Clear removes a service only when given the very instance that is registered. An owner
        // that lets go late therefore cannot remove a successor that has taken the slot.
        world.Services.Clear(new Greeting("hello")); // an equal record, not the one registered
        Assert.NotNull(world.Services.Get<Greeting>());
        world.Services.Clear(world.Services.Get<Greeting>()!);
        Assert.Null(world.Services.Get<Greeting>());
        Assert.Throws<InvalidOperationException>(() => world.Services.Require<Greeting>());
    }

    [Fact]
    public void A_world_registers_its_configurations_services_as_it_is_made_and_another_world_has_none_of_them()
    {
        var configuration = new Configuration("from the configuration");
        using var configured = World.CreateHeadless(new WorldOptions { Configuration = configuration });
        Assert.Same(configured, configuration.RegisteredIn);
        // The new world is already current when its configuration runs, so code called from there
        // can use World.Current.
        Assert.Same(configured, configuration.CurrentWhileRegistering);
        Assert.Equal("from the configuration", configured.Services.Get<Greeting>()!.Text);
        Assert.Same(configured.Services, WorldServices.Current);

        // Made while the first world is still alive, so a store shared between worlds would show
        // up here.
        using var plain = World.CreateHeadless();
        Assert.Null(plain.Services.Get<Greeting>());
        // Configure runs the same registration on a world that already exists, and touches only
        // that world.
        plain.Configure(new Configuration("given later"));
        Assert.Equal("given later", plain.Services.Get<Greeting>()!.Text);
        Assert.Equal("from the configuration", configured.Services.Get<Greeting>()!.Text);
    }

    [Fact]
    public async Task Code_with_no_world_finds_no_services_and_can_register_none()
    {
        // Record.Exception catches what is thrown, so the task runs to its end and the results are
        // checked outside it. With no world, Set and GetOrAdd throw while Get just returns null.
        // Once a world is made, the same static property leads to its store, until Dispose ends
        // that.
        var outside = await Task.Run(() =>
        {
            var refused = Record.Exception(() => WorldServices.Current.Set(new Greeting("outside")));
            var made = Record.Exception(() => WorldServices.Current.GetOrAdd<Counter>());
            var seen = WorldServices.Current.Get<Greeting>();
            var world = World.CreateHeadless();
            WorldServices.Current.Set(new Greeting("inside"));
            var inWorld = WorldServices.Current.Get<Greeting>();
            world.Dispose();
            return (refused, made, seen, inWorld, afterWorld: WorldServices.Current.Get<Greeting>());
        });
        Assert.IsType<InvalidOperationException>(outside.refused);
        Assert.IsType<InvalidOperationException>(outside.made);
        Assert.Null(outside.seen);
        Assert.Equal("inside", outside.inWorld!.Text);
        Assert.Null(outside.afterWorld);
        Assert.Same(WorldServices.None, await Task.Run(() => WorldServices.Current));
    }

    [Fact]
    public void A_disposed_world_keeps_no_services()
    {
        // Disposed by hand instead of with using, because the state after Dispose is what counts:
        // reading services still works and finds nothing, while Configure throws.
        var world = World.CreateHeadless();
        world.Services.Set(new Greeting("gone soon"));
        world.Dispose();
        Assert.Null(world.Services.Get<Greeting>());
        Assert.Throws<ObjectDisposedException>(() => world.Configure(new Configuration("too late")));
    }
}
