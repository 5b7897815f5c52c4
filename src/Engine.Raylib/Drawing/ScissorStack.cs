using static Raylib_cs.Raylib;

namespace Qmx.Engine.Raylib.Drawing;

/// <summary>Nested rectangle clips: each one is the intersection with the one outside it.</summary>
public sealed class ScissorStack
{
    private readonly List<(int X, int Y, int W, int H)> _stack = new();

    public int Depth => _stack.Count;

    /// <summary>Clips to a rectangle in Raylib screen units (origin top left).</summary>
    public void Push(float x, float y, float width, float height)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        int x1 = (int)MathF.Ceiling(x + width), y1 = (int)MathF.Ceiling(y + height);
        if (_stack.Count > 0)
        {
            var o = _stack[^1];
            x0 = Math.Max(x0, o.X); y0 = Math.Max(y0, o.Y);
            x1 = Math.Min(x1, o.X + o.W); y1 = Math.Min(y1, o.Y + o.H);
        }
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _stack.Add(r);
        Apply(r);
    }

    public void Pop()
    {
        _stack.RemoveAt(_stack.Count - 1);
        if (_stack.Count == 0)
            EndScissorMode();
        else
            Apply(_stack[^1]);
    }

    /// <summary>Whether everything would be clipped away (nothing inside needs drawing).</summary>
    public bool IsEmpty => _stack.Count > 0 && (_stack[^1].W == 0 || _stack[^1].H == 0);

    /// <summary>Draws unclipped for a while (a graphic that is not to be masked); <see cref="Resume"/> clips again.</summary>
    public void Suspend()
    {
        if (_stack.Count > 0)
            EndScissorMode();
    }

    public void Resume()
    {
        if (_stack.Count > 0)
            Apply(_stack[^1]);
    }

    public void Reset()
    {
        if (_stack.Count > 0)
            EndScissorMode();
        _stack.Clear();
    }

    private static void Apply((int X, int Y, int W, int H) r) => BeginScissorMode(r.X, r.Y, r.W, r.H); // flushes the batch
}
