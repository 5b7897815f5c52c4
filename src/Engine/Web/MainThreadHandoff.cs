namespace Qmx.Engine.Web;

/// <summary>
/// Where a transfer hands its notices: the main-thread queue of the world that was current when
/// it started, or (with no world, as in tools) straight on the transfer's own thread.
/// </summary>
internal readonly struct MainThreadHandoff
{
    private readonly World? _world;

    private MainThreadHandoff(World? world) => _world = world;

    public static MainThreadHandoff Capture() => new(World.Current);

    public bool HasWorld => _world is not null;

    public void Post(Action action)
    {
        if (_world is { } world)
            world.MainThread.Post(action);
        else
            action();
    }
}
