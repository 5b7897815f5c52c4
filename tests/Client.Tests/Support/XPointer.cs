using System.Globalization;
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Raylib.Tests.Support;

namespace Qmx.Client.Tests.Support;

/// <summary>
/// The X server's own mouse over a windowed hall, moved with xdotool as a hand would move it. Each
/// step waits until the window has seen it, since X delivers events in its own time. Positions are
/// window pixels, x from the left and y from the top.
/// </summary>
public sealed class XPointer(WindowedHall hall, string windowTitle, int windowHeight)
{
    private readonly string _window = Xdo.WindowId(windowTitle);
    private (int X, int Y) _at;

    /// <summary>Moves the pointer in steps of a few pixels a frame, then lets a few frames pass.</summary>
    public void Move(int x, int y, int settle = 12)
    {
        var (fromX, fromY) = _at == default ? (x, y) : _at;
        int steps = Math.Max(1, Math.Max(Math.Abs(x - fromX), Math.Abs(y - fromY)) / 10);
        for (int i = 1; i <= steps; i++)
        {
            Xdo.Run("mousemove", "--window", _window, Text(fromX + (x - fromX) * i / steps), Text(fromY + (y - fromY) * i / steps));
            Frames(1);
        }
        _at = (x, y);
        var expected = new Vector2(x, windowHeight - y);
        WaitFor(() => Vector2.Distance(hall.World.Input.MousePosition, expected) < 0.5f, "the pointer to arrive");
        Frames(settle);
    }

    public void Down()
    {
        Xdo.Run("mousedown", "1");
        WaitFor(() => hall.World.Input.GetMouseButton(0), "the press");
        Frames(5);
    }

    public void Up()
    {
        Xdo.Run("mouseup", "1");
        WaitFor(() => !hall.World.Input.GetMouseButton(0), "the release");
        Frames(20);
    }

    /// <summary>A press and a release at the middle of a node on screen.</summary>
    public void Click(string path)
    {
        var (x, y) = Centre(path);
        Move(x, y, settle: 2);
        Down();
        Up();
    }

    /// <summary>The middle of a node, in window pixels from the top left.</summary>
    public (int X, int Y) Centre(string path)
    {
        var (left, top, width, height) = Box(path);
        return (left + width / 2, top + height / 2);
    }

    /// <summary>A node's box on screen: its left and top edges, width and height, in window pixels.</summary>
    public (int Left, int Top, int Width, int Height) Box(string path)
    {
        var corners = ((RectTransform)(hall.Find(path) ?? throw new InvalidOperationException($"no {path} on screen"))).GetWorldCorners();
        int left = (int)MathF.Round(corners[0].X), right = (int)MathF.Round(corners[2].X);
        int top = windowHeight - (int)MathF.Round(corners[2].Y), bottom = windowHeight - (int)MathF.Round(corners[0].Y);
        return (left, top, right - left, bottom - top);
    }

    /// <summary>Runs frames with real time passing, so X events arrive and are polled.</summary>
    public void Frames(int count) => hall.Frames(count, sleepMilliseconds: 10);

    private void WaitFor(Func<bool> seen, string what)
    {
        for (int i = 0; i < 300 && !seen(); i++)
            Frames(1);
        Assert.True(seen(), $"the window never saw {what}");
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
