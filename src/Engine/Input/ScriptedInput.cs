using System.Numerics;

namespace Qmx.Engine.Input;

/// <summary>
/// Input that tests write. Each call changes what the next frame sees; a release (or press) right
/// after a press (or release) of the same pointer before any frame ran is kept for the frame after,
/// so a quick click still shows as a press in one frame and a release in the next.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Snapshot> _pending = new();
    private Snapshot _current = new();

    public void MoveTo(float x, float y, int id = 0) => Edit(id, s =>
    {
        var p = s.Get(id);
        s.Set(id, p with { Position = new Vector2(x, y) });
    }, changesPress: false);

    public void Press(float x, float y, int id = 0) => Edit(id, s => s.Set(id, new PointerSample(id, new Vector2(x, y), true)), changesPress: true);

    public void Release(int id = 0) => Edit(id, s => s.Set(id, s.Get(id) with { Pressed = false }), changesPress: true);

    /// <summary>Takes the pointer away altogether (a finger lifted and gone, the mouse leaving the window).</summary>
    public void Remove(int id = 0) => Edit(id, s => s.Pointers.Remove(id), changesPress: true);

    public void Scroll(float dx, float dy) => Last().Scroll += new Vector2(dx, dy);

    public void Type(string text) => Last().Text += text;

    public void Key(KeyCode key) => Last().Keys.Add(key);

    public string? Clipboard { get; set; }

    /// <summary>Press, then release one frame later, at one point.</summary>
    public void Click(float x, float y, int id = 0)
    {
        Press(x, y, id);
        Release(id);
    }

    public void Poll(InputFrame frame)
    {
        if (_pending.Count > 0)
        {
            _current = _pending[0];
            _pending.RemoveAt(0);
        }
        foreach (var p in _current.Pointers.Values) frame.Pointers.Add(p);
        frame.Scroll = _current.Scroll;
        frame.Text.Append(_current.Text);
        frame.Keys.AddRange(_current.Keys);
        frame.Clipboard = Clipboard;
        // one-off parts are consumed; the pointers stay as they are
        _current = _current.Carry();
    }

    private Snapshot Last()
    {
        if (_pending.Count == 0) _pending.Add(_current.Carry());
        return _pending[^1];
    }

    private void Edit(int id, Action<Snapshot> change, bool changesPress)
    {
        var last = Last();
        if (changesPress && last.PressChanged.Contains(id))
        {
            last = last.Carry();
            _pending.Add(last);
        }
        var before = last.Get(id).Pressed;
        change(last);
        if (changesPress && last.Get(id).Pressed != before) last.PressChanged.Add(id);
    }

    private sealed class Snapshot
    {
        public SortedDictionary<int, PointerSample> Pointers { get; } = new();
        public Vector2 Scroll;
        public string Text = "";
        public List<KeyCode> Keys { get; } = new();
        public HashSet<int> PressChanged { get; } = new();

        public PointerSample Get(int id) => Pointers.TryGetValue(id, out var p) ? p : new PointerSample(id, Vector2.Zero, false);
        public void Set(int id, PointerSample p) => Pointers[id] = p;

        public Snapshot Carry()
        {
            var s = new Snapshot();
            foreach (var p in Pointers) s.Pointers[p.Key] = p.Value;
            return s;
        }
    }
}
