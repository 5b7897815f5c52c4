using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Qmx.Engine;

/// <summary>
/// The services one world holds, one per type: its settings, the seams tests replace and the state
/// its parts share. Each type has a slot number of its own (<see cref="ServiceKey{T}"/>), so a read is
/// an array index: no dictionary, no allocation, fit for a hot path. Reads may come from any thread;
/// writes take a lock.
/// </summary>
public sealed class WorldServices
{
    // Slot numbers are handed out once per service type for the whole process: code, not state.
    private static int s_slotCount;
    private readonly object _gate = new();
    private object?[] _values = new object?[8];
    private readonly bool _none;

    /// <summary>
    /// The services of the running code's world; outside any world, <see cref="None"/>. For the static
    /// facades the scripts call, which have no world of their own to ask; parts that have one ask
    /// <see cref="World.Services"/>.
    /// </summary>
    public static WorldServices Current => World.CurrentServices;

    /// <summary>What code running outside any world finds: nothing, and nothing can be registered.</summary>
    public static WorldServices None { get; } = new(none: true);

    public WorldServices() { }

    private WorldServices(bool none) => _none = none;

    internal static int NewSlot() => Interlocked.Increment(ref s_slotCount) - 1;

    /// <summary>The service of type <typeparamref name="T"/>, or null when none is registered.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? Get<T>() where T : class =>
        // Only values of T are stored in T's slot: no cast check on this hot read.
        Unsafe.As<T?>(Read(ServiceKey<T>.Slot));

    /// <summary>The service of type <typeparamref name="T"/>; an error when the world has none.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"this world has no {typeof(T).Name}");

    /// <summary>Registers (or with null removes) the service of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T? service) where T : class
    {
        int slot = ServiceKey<T>.Slot;
        lock (_gate)
            Writable(slot)[slot] = service;
    }

    private void ThrowIfNone()
    {
        if (_none)
            throw new InvalidOperationException("no world is current: services belong to a world (make or step one first)");
    }

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="create"/> the first time.</summary>
    [return: NotNull]
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (Get<T>() is { } known)
            return known;
        int slot = ServiceKey<T>.Slot;
        lock (_gate)
            return Unsafe.As<T>(Read(slot) ?? (Writable(slot)[slot] = create()));
    }

    /// <summary>The service of type <typeparamref name="T"/>, made with its default constructor the first time.</summary>
    public T GetOrAdd<T>() where T : class, new() => Get<T>() ?? GetOrAdd(static () => new T());

    /// <summary>Removes the service of type <typeparamref name="T"/> only while it is still <paramref name="expected"/>.</summary>
    public void Clear<T>(T expected) where T : class
    {
        int slot = ServiceKey<T>.Slot;
        lock (_gate)
        {
            if (Read(slot) == expected)
                _values[slot] = null;
        }
    }

    internal void Clear()
    {
        lock (_gate)
            Array.Clear(_values);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private object? Read(int slot)
    {
        var values = Volatile.Read(ref _values);
        return slot < values.Length ? values[slot] : null;
    }

    private object?[] Writable(int slot)
    {
        ThrowIfNone();
        if (slot >= _values.Length)
        {
            var grown = new object?[Math.Max(slot + 1, _values.Length * 2)];
            _values.CopyTo(grown, 0);
            Volatile.Write(ref _values, grown);
        }
        return _values;
    }
}
