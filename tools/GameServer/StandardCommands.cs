namespace Qmx.GameServer;

/// <summary>
/// Command numbers the stand-alone program maps its standard handlers to. An embedding program
/// chooses its own numbers; these are only the program's defaults.
/// </summary>
public static class StandardCommands
{
    public const uint Echo = 1;
    public const uint JoinRoom = 2;
    public const uint BroadcastToRoom = 3;
}
