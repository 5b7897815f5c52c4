namespace Qmx.Scripting.Binding;

/// <summary>
/// The managed objects a script state holds as userdata. A userdata carries a slot number;
/// the slot keeps its object alive while at least one userdata for it lives. One object has one
/// slot, so the host can hand the same userdata back for it (and scripts can key tables by it).
/// </summary>
internal sealed class ObjectTable
{
    private object?[] _items = new object?[64];
    private int[] _userdataCount = new int[64];
    private readonly Dictionary<object, int> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<int> _free = new();
    private int _next = 1; // slot 0 is never used, so a zeroed userdata reads as nothing

    public int Count => _slots.Count;

    public bool TryGetSlot(object value, out int slot) => _slots.TryGetValue(value, out slot);

    /// <summary>The slot for this object, made if needed; counts one more userdata for it.</summary>
    public int AddUserdata(object value)
    {
        if (!_slots.TryGetValue(value, out int slot))
        {
            slot = _free.Count > 0 ? _free.Pop() : _next++;
            if (slot >= _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
                Array.Resize(ref _userdataCount, _userdataCount.Length * 2);
            }
            _items[slot] = value;
            _slots.Add(value, slot);
        }
        _userdataCount[slot]++;
        return slot;
    }

    public object? Get(int slot) => (uint)slot < (uint)_items.Length ? _items[slot] : null;

    /// <summary>A userdata of this slot was collected; the last one releases the object.</summary>
    public void ReleaseUserdata(int slot)
    {
        if ((uint)slot >= (uint)_items.Length || _items[slot] is not { } value)
            return;
        if (--_userdataCount[slot] > 0)
            return;
        _slots.Remove(value);
        _items[slot] = null;
        _userdataCount[slot] = 0;
        _free.Push(slot);
    }

    public void Clear()
    {
        Array.Clear(_items);
        Array.Clear(_userdataCount);
        _slots.Clear();
        _free.Clear();
        _next = 1;
    }
}
