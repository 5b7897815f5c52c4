namespace Qmx.Engine;

/// <summary>
/// Copies of lists that a walk over the scene must not see change under it (callbacks may add
/// or remove components and children). Copies nest like the walk's recursion and share one
/// growing array, so showing and hiding big screens allocates nothing per node.
/// </summary>
internal sealed class ScratchStack<T> where T : class
{
    private T?[] _items = new T?[256];
    private int _top;

    /// <summary>Copies <paramref name="list"/> on top of the stack; dispose the copy to pop it.</summary>
    public Copy Push(List<T> list)
    {
        int start = _top;
        int needed = start + list.Count;
        if (needed > _items.Length)
            Array.Resize(ref _items, Math.Max(needed, _items.Length * 2));
        list.CopyTo(_items!, start);
        _top = needed;
        return new Copy(this, start, list.Count);
    }

    private void Pop(int start, int count)
    {
        Array.Clear(_items, start, count);
        _top = start;
    }

    public readonly ref struct Copy
    {
        private readonly ScratchStack<T> _owner;
        private readonly int _start;

        internal Copy(ScratchStack<T> owner, int start, int count)
        {
            _owner = owner;
            _start = start;
            Count = count;
        }

        public int Count { get; }

        // Read through the owner: a nested copy may have moved the items to a bigger array.
        public T this[int i] => _owner._items[_start + i]!;

        public void Dispose() => _owner.Pop(_start, Count);
    }
}
