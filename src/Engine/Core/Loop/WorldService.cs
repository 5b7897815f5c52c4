using System.Diagnostics.CodeAnalysis;

namespace Qmx.Engine;

/// <summary>
/// One service that each world holds for itself, found through the world the code runs in: a static
/// facade keeps its name and finds the service of <see cref="World.Current"/>, so two worlds in one
/// process never see each other's. Code that runs with no world at all keeps the value the way the
/// current world is kept: per flow of work, else the one set last in the process.
/// </summary>
public sealed class WorldService<T> where T : class
{
    private sealed record FlowValue(T? Value);

    private readonly AsyncLocal<FlowValue?> _flowOutsideWorlds = new();
    private T? _lastOutsideWorlds;

    /// <summary>The service of the current world (or the process-wide one when no world is current).</summary>
    public T? Current
    {
        get => Of(World.Current);
        set => Set(World.Current, value);
    }

    public T? Of(World? world) =>
        world is null ? OutsideWorlds
        : world.Services.TryGetValue(this, out var value) ? (T)value : null;

    private T? OutsideWorlds => _flowOutsideWorlds.Value is { } flow ? flow.Value : Volatile.Read(ref _lastOutsideWorlds);

    private void SetOutsideWorlds(T? value)
    {
        _flowOutsideWorlds.Value = new FlowValue(value);
        Volatile.Write(ref _lastOutsideWorlds, value);
    }

    /// <summary>Sets (or with null removes) the service of <paramref name="world"/>.</summary>
    public void Set(World? world, T? value)
    {
        if (world is null)
            SetOutsideWorlds(value);
        else if (value is null)
            world.Services.TryRemove(this, out _);
        else
            world.Services[this] = value;
    }

    /// <summary>Removes the service of <paramref name="world"/> only while it is still <paramref name="expected"/>.</summary>
    public void Clear(World? world, T expected)
    {
        if (world is null)
        {
            if (OutsideWorlds == expected)
                _flowOutsideWorlds.Value = new FlowValue(null);
            Interlocked.CompareExchange(ref _lastOutsideWorlds, null, expected);
        }
        else
            world.Services.TryRemove(new KeyValuePair<object, object>(this, expected));
    }

    /// <summary>The service of <paramref name="world"/>, made by <paramref name="create"/> the first time.</summary>
    [return: NotNull]
    public T GetOrAdd(World? world, Func<T> create)
    {
        if (world is not null)
            return (T)world.Services.GetOrAdd(this, static (_, make) => make(), create);
        if (OutsideWorlds is { } existing)
            return existing;
        var made = create();
        SetOutsideWorlds(made);
        return made;
    }
}
