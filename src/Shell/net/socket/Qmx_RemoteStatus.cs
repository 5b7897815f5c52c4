namespace Qmx.Shell.Net;

/// <summary>Where the manager's single connection stands.</summary>
public enum Qmx_RemoteStatus
{
    NONCONNECT = 1,
    CONNECTING = 2,
    CONNECTED = 3,
}
