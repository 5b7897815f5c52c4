namespace Qmx.Engine.Platform;

/// <summary>The desktop systems the client is built for; each keeps a player's files in its own place.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}
