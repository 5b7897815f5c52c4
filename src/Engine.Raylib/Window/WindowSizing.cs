namespace Qmx.Engine.Raylib.Window;

/// <summary>A monitor's area on the desktop, in screen units, and how many pixels it has per unit.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height, float Scale = 1f)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>
/// The choices made when the window opens, apart from the window itself so they can be tried on any
/// desktop: how big it opens on a monitor of a given size and pixel density, and whether a kept
/// position is still on a monitor.
/// </summary>
public static class WindowSizing
{
    /// <summary>How much of a monitor a window opened at its usual size may take at most, each way.</summary>
    public const float MostOfMonitor = 0.92f;

    /// <summary>
    /// The window's size in screen units. On a high-density monitor the window system draws each unit with
    /// <see cref="MonitorArea.Scale"/> pixels each way, so the hall looks as large as on an ordinary one; a
    /// window that would not fit the monitor then (a small laptop screen at 200 %) shrinks, keeping its
    /// shape, but never below the minimum size.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, MonitorArea monitor, int minWidth, int minHeight)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0)
            return (width, height);
        float scale = monitor.Scale > 0 ? monitor.Scale : 1f;
        // Monitors report their size in pixels; the window's size counts units of Scale pixels.
        float roomX = monitor.Width / scale * MostOfMonitor, roomY = monitor.Height / scale * MostOfMonitor;
        float shrink = MathF.Min(1f, MathF.Min(roomX / width, roomY / height));
        if (shrink >= 1f)
            return (width, height);
        int w = (int)MathF.Floor(width * shrink), h = (int)MathF.Floor(height * shrink);
        return (Math.Max(w, Math.Min(minWidth, width)), Math.Max(h, Math.Min(minHeight, height)));
    }

    /// <summary>
    /// Whether a window at (<paramref name="x"/>, <paramref name="y"/>) can be reached: some of its top
    /// edge (where the title bar is) lies on a monitor. One left on a monitor that is gone is not.
    /// </summary>
    public static bool Reachable(int x, int y, int width, IReadOnlyList<MonitorArea> monitors)
    {
        int grip = Math.Min(48, Math.Max(width, 1)); // enough of the title bar to take hold of
        foreach (var m in monitors)
        {
            if (y < m.Y || y >= m.Y + m.Height)
                continue;
            int overlap = Math.Min(x + width, m.X + m.Width) - Math.Max(x, m.X);
            if (overlap >= grip)
                return true;
        }
        return false;
    }
}
