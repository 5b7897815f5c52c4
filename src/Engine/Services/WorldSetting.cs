namespace Qmx.Engine;

/// <summary>
/// A setting that each world keeps for itself, behind a static facade whose name the scripts or the
/// client know. The older form of a typed setting in <see cref="WorldServices"/>, kept only for the
/// parts not yet converted, which still read a value set outside any world: a world starts with what
/// its flow of work set while no world was current, else with the default. Values should be
/// immutable or shared on purpose.
/// </summary>
public sealed class WorldSetting<T>(T initial)
{
    // Boxed so that value types and null fit a world's service slot.
    private sealed record Box(T Value);

    private readonly WorldService<Box> _ofWorld = new();
    // Goes with this type once its last users register typed services from the shell's configuration.
    private readonly AsyncLocal<Box?> _beforeWorld = new();

    /// <summary>The value of the current world, or of this flow of work when no world is current.</summary>
    public T Value
    {
        get => Of(World.Current);
        set => Set(World.Current, value);
    }

    /// <summary>The value of <paramref name="world"/> (null: of this flow of work outside any world).</summary>
    public T Of(World? world)
    {
        if (world is null)
            return (_beforeWorld.Value ?? Initial).Value;
        // The world's own once it has one; the first read takes the start value (no allocation after).
        return (_ofWorld.Of(world) ?? _ofWorld.GetOrAdd(world, () => _beforeWorld.Value ?? Initial)).Value;
    }

    /// <summary>Sets the value of <paramref name="world"/> (null: of this flow of work, for the worlds it makes next).</summary>
    public void Set(World? world, T value)
    {
        if (world is null)
            _beforeWorld.Value = new Box(value);
        else
            _ofWorld.Set(world, new Box(value));
    }

    private Box Initial { get; } = new(initial);
}
