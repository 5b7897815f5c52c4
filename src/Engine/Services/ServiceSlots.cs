using System.Runtime.CompilerServices;

namespace Qmx.Engine;

/// <summary>
/// The values of one world's services, one slot per service type (or per older
/// <see cref="WorldService{T}"/>): a read is an array index, writes take the lock.
/// </summary>
internal sealed class ServiceSlots
{
    private static int s_count;
    private readonly object _gate = new();
    private object?[] _values = new object?[8];

    /// <summary>A slot for a new service.</summary>
    public static int NewSlot() => Interlocked.Increment(ref s_count) - 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? Get(int slot)
    {
        var values = Volatile.Read(ref _values);
        return slot < values.Length ? values[slot] : null;
    }

    public void Set(int slot, object? value)
    {
        lock (_gate)
            Writable(slot)[slot] = value;
    }

    /// <summary>Empties the slot only while it still holds <paramref name="expected"/>.</summary>
    public void Clear(int slot, object expected)
    {
        lock (_gate)
        {
            if (Get(slot) == expected)
                _values[slot] = null;
        }
    }

    public object GetOrAdd(int slot, Func<object> create)
    {
        if (Get(slot) is { } known)
            return known;
        lock (_gate)
            return Get(slot) ?? (Writable(slot)[slot] = create());
    }

    public void Clear()
    {
        lock (_gate)
            Array.Clear(_values);
    }

    private object?[] Writable(int slot)
    {
        if (slot >= _values.Length)
        {
            var grown = new object?[Math.Max(slot + 1, _values.Length * 2)];
            _values.CopyTo(grown, 0);
            Volatile.Write(ref _values, grown);
        }
        return _values;
    }
}
