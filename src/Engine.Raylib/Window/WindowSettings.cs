namespace Qmx.Engine.Raylib.Window;

/// <summary>How the desktop window opens. The client fills it from its settings and command line.</summary>
public sealed record WindowSettings
{
    public string Title { get; init; } = "Qmx Hall";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;
    /// <summary>Frames per second to pace to; 0 means no cap (or the monitor's rate with <see cref="VSync"/>).</summary>
    public int TargetFps { get; init; } = 60;
    public bool VSync { get; init; }
    /// <summary>Draw at the monitor's pixel density on high-DPI screens.</summary>
    public bool HighDpi { get; init; } = true;
    /// <summary>
    /// The smallest size the player can drag the window to (the hall's layouts hold from 800 wide and from
    /// 4:3 to 21:9). A window asked for smaller (a tool's, a test's) opens at that size and keeps it as its minimum.
    /// </summary>
    public int MinWidth { get; init; } = 800;
    public int MinHeight { get; init; } = 450;
    /// <summary>Where the window opens on the desktop; left out, or off every monitor, the desktop chooses.</summary>
    public (int X, int Y)? Position { get; init; }
    /// <summary>Open filling the screen (F11 and Alt+Enter switch while it runs).</summary>
    public bool Fullscreen { get; init; }
    /// <summary>Shrink a window too big for its monitor (at the monitor's pixel density) to fit it.</summary>
    public bool FitToMonitor { get; init; }
    /// <summary>Multisampling for smoother 3D edges; off by default (costly on software GL).</summary>
    public bool Msaa { get; init; }
    /// <summary>Start with the window hidden (tests and tools that only need the GL context).</summary>
    public bool Hidden { get; init; }
    /// <summary>Open the sound device; false keeps the headless audio device.</summary>
    public bool Audio { get; init; } = true;
}
