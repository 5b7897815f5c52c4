/*
 * Runs a real Lua script against the game server, from connecting to closing, with the socket
 * manager and its script facade in between. The script stores everything its callbacks receive in
 * the table seen, and the test steps the rig until that table has enough entries, then compares
 * them as one joined string. The callback names and the server's reply are set up before the
 * script connects, and StartFlag is raised only once the script has defined its functions.
 */
using Qmx.GameServer;
using Qmx.GameServer.Protocol;
using Qmx.Scripting;
using Qmx.Shell.Net;

namespace Qmx.Shell.Tests.Net.Socket;

/// <summary>The whole road through real Lua: the scripts connect and send through the facade; packets come back to their functions.</summary>
[Collection(SocketCollection.Name)]
public class LuaDispatchTests
{
    [Fact]
    public async Task Scripts_connect_send_and_receive_status_json_and_schema_packets()
    {
        // The heartbeat command must agree with the 9 that the script passes to
        // Qmx_SetRemoteHeartbeatInfo.
        await using var rig = new SocketRig(new GameServerOptions { HeartbeatCommand = 9 });
        using var lua = new LuaHost();
        // The manager finds the callbacks by these names, so they have to match the global
        // functions that the script defines below.
        rig.Manager.m_PackageFunName = Qmx_SocketManager.HallPackageFunName;
        rig.Manager.m_PBPackageFunName = Qmx_SocketManager.HallPBPackageFunName;
        // The reply contains zeros and 0xFF to show that Lua receives the bytes as a binary
        // string: it sees length 4 and 255 as the second byte.
        rig.Server!.Map(70, (session, frame, ct) => session.SendSchemaAsync(71, new byte[] { 0, 0xFF, 0x10, 0 }, ct));
        // In this literal doubled braces insert C# values, and single ones belong to Lua.
        lua.DoString($$"""
            seen = {}
            function OnRemoteStatus(name, word, value)
                seen[#seen + 1] = name .. ":" .. word .. ":" .. tostring(value)
                if word == "Connected" then
                    Qmx_SocketManagerAPI.Qmx_SendJsonData(name, 0, 0, {{StandardCommands.Echo}}, '{"hello":"牌"}')
                    Qmx_SocketManagerAPI.Qmx_SendPBData(name, 0, 0, 70, "\0\1")
                end
            end
            function OnRemotePackage(name, cmd, text, count)
                seen[#seen + 1] = name .. ":" .. cmd .. ":" .. text .. ":" .. count
            end
            function OnRemotePBPackage(cmd, bytes)
                seen[#seen + 1] = cmd .. ":" .. #bytes .. ":" .. string.byte(bytes, 2)
            end
            Qmx_SocketManagerAPI.Qmx_SetRemoteHeartbeatInfo(0, 9, "", "gate")
            Qmx_SocketManagerAPI.Qmx_SetRemoteInfo("127.0.0.1", {{rig.Server.Port}}, "gate")
            Qmx_SocketManagerAPI.Qmx_ConnectRemote("gate")
            """);
        ScriptCallbacks.StartFlag = true;

        string Seen() => lua.Evaluate<string>("return table.concat(seen, ' | ')")!;
        rig.StepUntil(() => lua.Evaluate<long>("return #seen") >= 3, () => $"scripts saw only: {Seen()}");

        // The JSON text has 13 characters but 15 bytes, as one character takes three. Its reply
        // comes first because the script sent it first.
        Assert.Equal("gate:Connected:0 | gate:1:{\"hello\":\"牌\"}:15 | 71:4:255", Seen());
        Assert.True(lua.Evaluate<bool>("return Qmx_SocketManagerAPI.Qmx_GetRemoteStatus()"));

        // The name given on closing, not the one used to connect, comes back with the DisConnect
        // status.
        lua.DoString("Qmx_SocketManagerAPI.Qmx_CloseRemote('bye')");
        rig.StepUntil(() => lua.Evaluate<long>("return #seen") >= 4, () => $"scripts saw only: {Seen()}");
        Assert.EndsWith(" | bye:DisConnect:0", Seen());
    }
}
