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
    private readonly Snapshot _current = new();

    public void MoveTo(float x, float y, int id = 0) =>
        Edit(id, changesPress: false, s => s.Set(s.Get(id) with { Position = new Vector2(x, y) }));

    public void Press(float x, float y, int id = 0) =>
        Edit(id, changesPress: true, s => s.Set(new PointerSample(id, new Vector2(x, y), true)));

    public void Release(int id = 0) => Edit(id, changesPress: true, s => s.Set(s.Get(id) with { Pressed = false }));

    /// <summary>Takes the pointer away altogether (a finger lifted and gone, the mouse leaving the window).</summary>
    public void Remove(int id = 0) => Edit(id, changesPress: true, s => s.Remove(id));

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
        if (_pending.TryDequeue(out var next)) _current.CopyFrom(next);
        frame.Pointers.AddRange(_current.Pointers);
        frame.Scroll = _current.Scroll;
        frame.Text.Append(_current.Text);
        frame.Keys.AddRange(_current.Keys);
        frame.Clipboard = Clipboard;
        // Scroll, text and keys happen once; pointers stay where they are.
        _current.ClearOneOffs();
    }

    private Snapshot Last()
    {
        if (_pending.Count == 0)
        {
            var s = new Snapshot();
            s.CopyFrom(_current);
            _pending.Enqueue(s);
        }
        return _pending.Last();
    }

    private void Edit(int id, bool changesPress, Action<Snapshot> change)
    {
        var last = Last();
        if (changesPress && last.PressChanged.Contains(id))
        {
            var next = new Snapshot();
            next.CopyFrom(last);
            next.ClearOneOffs();
            _pending.Enqueue(next);
            last = next;
        }
        var before = last.Get(id).Pressed;
        change(last);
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

        public void Remove(int id) => Pointers.RemoveAll(p => p.Id == id);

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
