using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Scripting;

namespace Qmx.Shell.Net;

/// <summary>
/// What the scripts reach the socket manager through. With no manager registered every operation
/// does nothing and answers 0, false or nothing. Name arguments are accepted for the scripts' sake;
/// only <see cref="Qmx_SetRemoteInfo"/> and <see cref="Qmx_CloseRemote"/> use theirs.
/// </summary>
[ScriptFacing]
public static class Qmx_SocketManagerAPI
{
    public static int Qmx_SetRemoteInfo(string ip, int port, string name)
    {
        Qmx_SocketManager.Instance?.SetRemoteInfo(ip, port, name);
        return 0;
    }

    /// <summary>Whether the connection is alive right now.</summary>
    public static bool Qmx_GetRemoteStatus() => Qmx_SocketManager.Instance?.Qmx_GetRemoteStatus() ?? false;

    /// <summary>Heartbeat settings for connections started from now on.</summary>
    public static int Qmx_SetRemoteHeartbeatInfo(int frequency, uint msgCmd, string packet, string name)
    {
        Qmx_SocketManager.Instance?.SetHeartbeatInfo(frequency, msgCmd, packet);
        return 0;
    }

    public static int Qmx_SetRemoteTimeoutNotify(int maxSeconds, string name)
    {
        Qmx_SocketManager.Instance?.SetTimeoutNotify(maxSeconds);
        return 0;
    }

    public static int Qmx_ConnectRemote(string name)
    {
        Qmx_SocketManager.Instance?.Qmx_ConnectRemote();
        return 0;
    }

    public static int Qmx_SendJsonData(string name, int servertype, int iszip, uint msgCmd, string message)
    {
        Qmx_SocketManager.Instance?.Qmx_SendJsonData(name, servertype, iszip, msgCmd, message);
        return 0;
    }

    public static int Qmx_SendPBData(string name, int servertype, int iszip, uint msgCmd, byte[] message)
    {
        Qmx_SocketManager.Instance?.Qmx_SendPBData(name, servertype, iszip, msgCmd, message);
        return 0;
    }

    /// <summary>Closes the connection; a live one reports "DisConnect" labelled with the name (if not empty).</summary>
    public static int Qmx_CloseRemote(string name)
    {
        Qmx_SocketManager.Instance?.Qmx_CloseRemote(name);
        return 0;
    }

    public static void Qmx_ClearPacks() => Qmx_SocketManager.Instance?.Qmx_ClearPacks();

    /// <summary>Whether the device has no network at all; needs no manager.</summary>
    public static bool Qmx_HasNoNet() =>
        World.Current is { } world && world.Device.Reachability == NetworkReachability.NotReachable;

    /// <summary>Whether reachability changed since the manager last saw it.</summary>
    public static bool Qmx_CheckNet() => Qmx_SocketManager.Instance?.Qmx_CheckNet() ?? false;

    /// <summary>Connect time-out in milliseconds; 0 or less means none.</summary>
    public static void Qmx_SetConnectTime(int time)
    {
        if (Qmx_SocketManager.Instance is { } manager)
            manager.m_ConnectTime = time;
    }

    public static int Qmx_GetConnectTime() => Qmx_SocketManager.Instance?.m_ConnectTime ?? 0;
}
