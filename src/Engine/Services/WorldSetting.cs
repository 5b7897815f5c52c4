namespace Qmx.Engine;

/// <summary>
/// A setting that each world keeps for itself, behind a static facade whose name the scripts or the
/// client know. The older form of a typed setting in <see cref="WorldServices"/>, kept for the parts not
/// yet converted: a world starts with the default; outside any world the default is read and nothing
/// can be set. Values should be immutable or shared on purpose.
/// </summary>
public sealed class WorldSetting<T>(T initial)
{
    // Boxed so that value types and null fit a world's service slot.
    private sealed record Box(T Value);

    private readonly WorldService<Box> _ofWorld = new();

    /// <summary>The value of the current world (the default outside any world).</summary>
    public T Value
    {
        get => Of(World.Current);
        set => Set(World.Current, value);
    }

    /// <summary>The value of <paramref name="world"/> (null: the default).</summary>
    public T Of(World? world) => world is null ? initial : (_ofWorld.Of(world) ?? Initial).Value;

    /// <summary>Sets the value of <paramref name="world"/>.</summary>
    public void Set(World? world, T value) =>
        _ofWorld.Set(world ?? throw new InvalidOperationException("no world to keep the setting in: make the world first"), new Box(value));

    private Box Initial { get; } = new(initial);
}
