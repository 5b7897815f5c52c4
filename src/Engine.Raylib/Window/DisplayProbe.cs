namespace Qmx.Engine.Raylib.Window;

/// <summary>Tells, before touching GLFW, whether this process can reach a display at all.</summary>
public static class DisplayProbe
{
    public const string NoDisplayMessage =
        "No display is available to open the window (DISPLAY and WAYLAND_DISPLAY are not set). " +
        "Run the client on a desktop session, under an X server such as Xvfb, or with --headless.";

    /// <summary>Null when a display looks reachable, else the reason why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null; // Windows and macOS always have their window server in a desktop session
        bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return x11 || wayland ? null : NoDisplayMessage;
    }
}
