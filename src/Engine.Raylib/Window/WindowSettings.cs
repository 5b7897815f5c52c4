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
    public int MinWidth { get; init; } = 320;
    public int MinHeight { get; init; } = 240;
    /// <summary>Multisampling for smoother 3D edges; off by default (costly on software GL).</summary>
    public bool Msaa { get; init; }
    /// <summary>Start with the window hidden (tests and tools that only need the GL context).</summary>
    public bool Hidden { get; init; }
    /// <summary>Open the sound device; false keeps the headless audio device.</summary>
    public bool Audio { get; init; } = true;
}
