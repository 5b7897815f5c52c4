using System.Numerics;

namespace Qmx.Engine.Input;

/// <summary>
/// Input that tests write. Each call changes what the next frame sees; a release (or press) right
/// after a press (or release) of the same pointer before any frame ran is kept for the frame after,
/// so a quick click still shows as a press in one frame and a release in the next.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Snapshot> _pending = new();
    private readonly Stack<Snapshot> _spare = new();
    private readonly Snapshot _current = new();
    private Snapshot? _last;

    // Tests and benchmarks move the pointer every frame: snapshots are reused and edits take no closures.
    private enum Change { Move, Press, Release, Remove }

    public void MoveTo(float x, float y, int id = 0) => Edit(id, Change.Move, new Vector2(x, y));

    public void Press(float x, float y, int id = 0) => Edit(id, Change.Press, new Vector2(x, y));

    public void Release(int id = 0) => Edit(id, Change.Release, default);

    /// <summary>Takes the pointer away altogether (a finger lifted and gone, the mouse leaving the window).</summary>
    public void Remove(int id = 0) => Edit(id, Change.Remove, default);

    public void Scroll(float dx, float dy) => Last().Scroll += new Vector2(dx, dy);

    public void Type(string text) => Last().Text += text;

    public void Key(KeyCode key) => Last().Keys.Add(key);

    /// <summary>What a paste key pastes.</summary>
    public string? Clipboard { get; set; }

    /// <summary>Press, then release one frame later, at one point.</summary>
    public void Click(float x, float y, int id = 0)
    {
        Press(x, y, id);
        Release(id);
    }

    public void Poll(InputFrame frame)
    {
        if (_pending.TryDequeue(out var next))
        {
            _current.CopyFrom(next);
            if (next == _last) _last = null;
            _spare.Push(next);
        }
        frame.Pointers.AddRange(_current.Pointers);
        frame.Scroll = _current.Scroll;
        frame.Text.Append(_current.Text);
        frame.Keys.AddRange(_current.Keys);
        frame.Clipboard = Clipboard;
        // Scroll, text and keys happen once; pointers stay where they are.
        _current.ClearOneOffs();
    }

    private Snapshot Last() => _last ?? Enqueue(_current);

    private Snapshot Enqueue(Snapshot from)
    {
        var s = _spare.Count > 0 ? _spare.Pop() : new Snapshot();
        s.CopyFrom(from);
        _pending.Enqueue(s);
        return _last = s;
    }

    private void Edit(int id, Change change, Vector2 position)
    {
        bool changesPress = change != Change.Move;
        var last = Last();
        if (changesPress && last.PressChanged.Contains(id))
        {
            last = Enqueue(last);
            last.ClearOneOffs();
        }
        var before = last.Get(id).Pressed;
        switch (change)
        {
            case Change.Move: last.Set(last.Get(id) with { Position = position }); break;
            case Change.Press: last.Set(new PointerSample(id, position, true)); break;
            case Change.Release: last.Set(last.Get(id) with { Pressed = false }); break;
            case Change.Remove: last.Remove(id); break;
        }
        if (changesPress && last.Get(id).Pressed != before) last.PressChanged.Add(id);
    }

    private sealed class Snapshot
    {
        public List<PointerSample> Pointers { get; } = new();
        public Vector2 Scroll;
        public string Text = "";
        public List<KeyCode> Keys { get; } = new();
        public HashSet<int> PressChanged { get; } = new();

        public PointerSample Get(int id)
        {
            foreach (var p in Pointers)
                if (p.Id == id) return p;
            return new PointerSample(id, Vector2.Zero, false);
        }

        public void Set(PointerSample sample)
        {
            for (int i = 0; i < Pointers.Count; i++)
                if (Pointers[i].Id == sample.Id) { Pointers[i] = sample; return; }
            Pointers.Add(sample);
            Pointers.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        }

        public void Remove(int id)
        {
            for (int i = Pointers.Count - 1; i >= 0; i--)
                if (Pointers[i].Id == id) Pointers.RemoveAt(i);
        }

        public void CopyFrom(Snapshot other)
        {
            Pointers.Clear();
            Pointers.AddRange(other.Pointers);
            Scroll = other.Scroll;
            Text = other.Text;
            Keys.Clear();
            Keys.AddRange(other.Keys);
            PressChanged.Clear();
        }

        public void ClearOneOffs()
        {
            Scroll = Vector2.Zero;
            Text = "";
            Keys.Clear();
            PressChanged.Clear();
        }
    }
}
