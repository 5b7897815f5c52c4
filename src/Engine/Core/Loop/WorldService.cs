using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Qmx.Engine;

/// <summary>
/// One service that each world holds for itself, found through the world the code runs in: a static
/// facade keeps its name and finds the service of <see cref="World.Current"/>, so two worlds in one
/// process never see each other's. Code that runs with no world keeps the value with its flow of work,
/// shared with the work that flow starts.
/// </summary>
public sealed class WorldService<T> where T : class
{
    private readonly int _slot = ServiceSlots.NewSlot();

    /// <summary>The service of the current world (or of this flow of work when no world is current).</summary>
    public T? Current
    {
        // Only values of T are stored in the slot: no cast check on this hot read.
        get => Unsafe.As<T?>(World.CurrentSlots.Get(_slot));
        set => World.WritableCurrentSlots.Set(_slot, value);
    }

    public T? Of(World? world) => world is null ? Current : (T?)world.Services.Get(_slot);

    /// <summary>Sets (or with null removes) the service of <paramref name="world"/>.</summary>
    public void Set(World? world, T? value)
    {
        if (world is null)
            Current = value;
        else
            world.Services.Set(_slot, value);
    }

    /// <summary>Removes the service of <paramref name="world"/> only while it is still <paramref name="expected"/>.</summary>
    public void Clear(World? world, T expected) =>
        (world?.Services ?? World.WritableCurrentSlots).Clear(_slot, expected);

    /// <summary>The service of <paramref name="world"/>, made by <paramref name="create"/> the first time.</summary>
    [return: NotNull]
    public T GetOrAdd(World? world, Func<T> create) =>
        (T)(world?.Services ?? World.WritableCurrentSlots).GetOrAdd(_slot, create);
}
