namespace Qmx.Client;

/// <summary>What the command line asked for, after validation. Null means "take the setting".</summary>
public sealed record ClientOptions
{
    /// <summary>The read-only package folder (holds StreamingAssets/); default: the executable's folder.</summary>
    public string? PackageDir { get; init; }

    /// <summary>The per-user data folder; default: $XDG_DATA_HOME/qmx-hall.</summary>
    public string? DataDir { get; init; }

    /// <summary>The game server as host:port; none means the embedded demo server.</summary>
    public string? Server { get; init; }

    public bool Headless { get; init; }

    /// <summary>Stop after this many frames (headless or not); none runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Stop after this many seconds of real time.</summary>
    public double? Seconds { get; init; }

    /// <summary>Write a PNG screenshot here after <see cref="ScreenshotFrame"/> frames, then quit.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrame { get; init; } = DefaultScreenshotFrame;
    public const int DefaultScreenshotFrame = 120;

    /// <summary>Development mode: read the scripts from this content folder instead of bundles.</summary>
    public string? DevContentDir { get; init; }

    public bool DebugConsole { get; init; }
    public string? LogLevel { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }

    /// <summary>The external start-up command handed to the scripts.</summary>
    public string? StartupCommand { get; init; }

    /// <summary>Log one line when this screen under "main/Canvas" is first drawn (start-up timing).</summary>
    public string? ReportScreen { get; init; }

    /// <summary>A settings file to read instead of the one next to the executable.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>A built content folder with its upgrade guide, served by the embedded demo server and updated from at start.</summary>
    public string? ServeUpdateDir { get; init; }

    /// <summary>Record the session to this file (developer tools).</summary>
    public string? RecordPath { get; init; }

    /// <summary>Replay the session recorded in this file, with no server and no network (developer tools).</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The "qmx-hall://" link the client was opened with (install and wake-up attribution).</summary>
    public string? LaunchLink { get; init; }
}
