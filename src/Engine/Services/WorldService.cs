using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Qmx.Engine;

/// <summary>
/// One service that each world holds for itself, behind a static slot of its own and found through the
/// world the code runs in. The older form of <see cref="WorldServices"/>, kept for the parts not yet
/// registering typed services; outside any world the value stays with the flow of work.
/// </summary>
public sealed class WorldService<T> where T : class
{
    private readonly int _slot = ServiceSlots.NewSlot();

    /// <summary>The service of the current world (or of this flow of work when no world is current).</summary>
    public T? Current
    {
        // Only values of T are stored in the slot: no cast check on this hot read.
        get => Unsafe.As<T?>((World.Current?.Services ?? World.OutsideServicesIfAny)?.Slots.Get(_slot));
        set => SlotsOf(null).Set(_slot, value);
    }

    public T? Of(World? world) => world is null ? Current : (T?)world.Services.Slots.Get(_slot);

    /// <summary>Sets (or with null removes) the service of <paramref name="world"/>.</summary>
    public void Set(World? world, T? value) => SlotsOf(world).Set(_slot, value);

    /// <summary>Removes the service of <paramref name="world"/> only while it is still <paramref name="expected"/>.</summary>
    public void Clear(World? world, T expected) => SlotsOf(world).Clear(_slot, expected);

    /// <summary>The service of <paramref name="world"/>, made by <paramref name="create"/> the first time.</summary>
    [return: NotNull]
    public T GetOrAdd(World? world, Func<T> create) =>
        (T)SlotsOf(world).GetOrAdd(_slot, create);

    private static ServiceSlots SlotsOf(World? world) =>
        (world?.Services ?? WorldServices.Current).Slots;
}
