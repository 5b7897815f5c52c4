using System.Numerics;

namespace Qmx.Engine.Input;

/// <summary>
/// The input of the current frame, read from the world's input source at the frame's start:
/// pointers with their touch phases, the wheel, typed text and editing keys.
/// </summary>
public sealed class InputState
{
    private readonly InputFrame _frame = new();
    private readonly Dictionary<int, PointerSample> _previous = new();
    private readonly List<Touch> _touches = new(4);
    private readonly List<PointerSample> _pointers = new(4);

    internal InputState(IInputSource source) => Source = source;

    /// <summary>Where the frames' input comes from; a session recorder or replay puts itself in front of it.</summary>
    public IInputSource Source { get; set; }

    /// <summary>Pointers present this frame (pressed or hovering).</summary>
    public IReadOnlyList<PointerSample> Pointers => _pointers;

    /// <summary>Pressed pointers and the ones released this frame, with phases.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Position of pointer 0 (the mouse), screen pixels from the bottom-left.</summary>
    public Vector2 MousePosition { get; private set; }

    public Vector2 ScrollDelta => _frame.Scroll;

    public string TypedText { get; private set; } = "";

    /// <summary>
    /// This is the reused frame's own list, emptied by the next Poll; copy it to keep the keys
    /// longer.
    /// </summary>
    public IReadOnlyList<KeyCode> Keys => _frame.Keys;

    public string? Clipboard => _frame.Clipboard;

    public bool GetKeyDown(KeyCode key) => _frame.Keys.Contains(key);

    /// <summary>
    /// A released pointer stays in the touch list for its last frame, so the ending phases must be
    /// excluded here.
    /// </summary>
    public bool GetMouseButton(int button = 0) => button == 0 && _touches.Exists(t => t.FingerId == 0 && t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled));
    public bool GetMouseButtonDown(int button = 0) => button == 0 && _touches.Exists(t => t.FingerId == 0 && t.Phase == TouchPhase.Began);
    public bool GetMouseButtonUp(int button = 0) => button == 0 && _touches.Exists(t => t.FingerId == 0 && t.Phase == TouchPhase.Ended);

    private bool Present(int id)
    {
        foreach (var p in _frame.Pointers)
            if (p.Id == id) return true;
        return false;
    }

    internal void Poll()
    {
        _frame.Clear();
        // If the source throws, the frame keeps whatever was filled in before the failure, and
        // pressed pointers missing from it are canceled below.
        try { Source.Poll(_frame); }
        catch (Exception e) { Log.Exception(e); }

        _touches.Clear();
        _pointers.Clear();
        _pointers.AddRange(_frame.Pointers);
        foreach (var p in _frame.Pointers)
        {
            if (p.Id == 0) MousePosition = p.Position;
            bool was = _previous.TryGetValue(p.Id, out var before) && before.Pressed;
            if (p.Pressed)
            {
                var delta = was ? p.Position - before.Position : Vector2.Zero;
                // Held at (10, 10) and then at (13, 10), a pointer gets delta (3, 0) and Moved; a
                // new press has zero delta and Began.
                var phase = !was ? TouchPhase.Began : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
                _touches.Add(new Touch(p.Id, p.Position, delta, phase));
            }
            else if (was)
                _touches.Add(new Touch(p.Id, p.Position, p.Position - before.Position, TouchPhase.Ended));
        }
        foreach (var (id, before) in _previous)
        {
            // A pointer that vanished while pressed ends as Canceled at its last position, so
            // GetMouseButtonUp stays false for it.
            if (!before.Pressed || Present(id)) continue;
            _touches.Add(new Touch(id, before.Position, Vector2.Zero, TouchPhase.Canceled));
        }
        // Replaced only after both loops, which still need the old samples.
        _previous.Clear();
        foreach (var p in _frame.Pointers) _previous[p.Id] = p;
        TypedText = _frame.Text.Length == 0 ? "" : _frame.Text.ToString();
    }
}
