namespace Qmx.Engine;

/// <summary>
/// The components that get one kind of per-frame call, in the order they joined. Removal leaves a
/// hole that is compacted after the pass, so a pass never skips or repeats a component and costs
/// no allocation.
/// </summary>
internal sealed class UpdateList(Func<Component, int> getSlot, Action<Component, int> setSlot)
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (getSlot(c) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        setSlot(c, _count);
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        int slot = getSlot(c);
        if (slot < 0) return;
        _items[slot] = null;
        setSlot(c, -1);
        _holes++;
    }

    /// <summary>Calls <paramref name="call"/> for each member present when the pass began.</summary>
    public void Run(Action<Component> call)
    {
        int end = _count;
        for (int i = 0; i < end; i++)
        {
            var c = _items[i];
            if (c is null) continue;
            try { call(c); }
            catch (Exception e) { Log.Exception(e); }
        }
        Compact();
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            _items[w] = c;
            setSlot(c, w);
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
