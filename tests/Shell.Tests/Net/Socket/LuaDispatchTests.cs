/*
 * Runs the socket manager against a loopback game server with real Lua as the receiving side. A
 * Lua chunk defines the callbacks, stores the remote's address and connects; its status callback
 * then sends requests, and the server's replies come back through the packet functions named on
 * the manager. Callbacks run only while the test steps the rig's world, so each test steps until
 * the Lua table seen has grown enough, then checks it.
 */
using Qmx.Engine;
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
        await using var rig = new SocketRig(new GameServerOptions { HeartbeatCommand = 9 });
        // Created after the rig, whose constructor points ScriptCallbacks.Target at its own
        // recorder; in the other order the recorder would take the callbacks meant for Lua.
        using var lua = new LuaHost();
        // Replaces the names the rig gave the manager. These constants have to match
        // OnRemotePackage and OnRemotePBPackage below, or the packets find no function.
        rig.Manager.m_PackageFunName = Qmx_SocketManager.HallPackageFunName;
        rig.Manager.m_PBPackageFunName = Qmx_SocketManager.HallPBPackageFunName;
        // The reply holds zero bytes and 0xFF, so a conversion that stopped at a zero or decoded
        // the bytes as text would show in the length or in byte 2.
        rig.Server!.Map(70, (session, frame, ct) => session.SendSchemaAsync(71, new byte[] { 0, 0xFF, 0x10, 0 }, ct));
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

        // The count is in UTF-8 bytes: the JSON has 13 characters, but 牌 takes three bytes, which
        // gives 15. In 71:4:255, four bytes arrived and the second is 0xFF. Comparing the whole
        // string also fixes the order of the callbacks.
        Assert.Equal("gate:Connected:0 | gate:1:{\"hello\":\"牌\"}:15 | 71:4:255", Seen());
        Assert.True(lua.Evaluate<bool>("return Qmx_SocketManagerAPI.Qmx_GetRemoteStatus()"));

        lua.DoString("Qmx_SocketManagerAPI.Qmx_CloseRemote('bye')");
        rig.StepUntil(() => lua.Evaluate<long>("return #seen") >= 4, () => $"scripts saw only: {Seen()}");
        // The name in this status is the argument given to Qmx_CloseRemote, not the remote's name
        // "gate".
        Assert.EndsWith(" | bye:DisConnect:0", Seen());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_packet_callback_the_scripts_do_not_define_is_one_warning_and_its_packets_are_consumed(bool schemaMissing)
    {
        await using var rig = new SocketRig(new GameServerOptions { HeartbeatCommand = 9 });
        using var lua = new LuaHost();
        rig.Manager.m_PackageFunName = schemaMissing ? "OnJsonPacket" : "OnNoSuchJson";
        rig.Manager.m_PBPackageFunName = schemaMissing ? "OnNoSuchSchema" : "OnSchemaPacket";
        // Two packets of the kind nobody takes, then one of the other kind as a marker.
        rig.Server!.Map(70, async (session, frame, ct) =>
        {
            // Two packets, so that a warning for each packet would be told apart from one for each
            // missing function.
            for (int i = 0; i < 2; i++)
            {
                if (schemaMissing)
                    await session.SendSchemaAsync(71, new byte[] { 1 }, ct);
                else
                    await session.SendJsonAsync(71, "{}", ct);
            }
            // Sent last on the same session, so its arrival shows that the two packets before it
            // were taken off the queue and did not block it.
            if (schemaMissing)
                await session.SendJsonAsync(72, "marker", ct);
            else
                await session.SendSchemaAsync(72, new byte[] { 2 }, ct);
        });
        lua.DoString($$"""
            seen = {}
            function OnRemoteStatus(name, word)
                if word == "Connected" then Qmx_SocketManagerAPI.Qmx_SendJsonData(name, 0, 0, 70, "{}") end
            end
            function OnJsonPacket(name, cmd) seen[#seen + 1] = cmd end
            function OnSchemaPacket(cmd) seen[#seen + 1] = cmd end
            Qmx_SocketManagerAPI.Qmx_SetRemoteHeartbeatInfo(0, 9, "", "gate")
            Qmx_SocketManagerAPI.Qmx_SetRemoteInfo("127.0.0.1", {{rig.Server.Port}}, "gate")
            Qmx_SocketManagerAPI.Qmx_ConnectRemote("gate")
            """);
        ScriptCallbacks.StartFlag = true;
        rig.StepUntil(() => lua.Evaluate<long>("return #seen") >= 1, () => "the marker did not come");

        Assert.Equal(72, lua.Evaluate<long>("return seen[1]"));
        string missing = schemaMissing ? "OnNoSuchSchema" : "OnNoSuchJson";
        // Assert.Single fails on no match as well as on two, so both a silent drop and a repeated
        // warning are caught.
        var warning = Assert.Single(rig.LogLines, e => e.Message.Contains(missing, StringComparison.Ordinal));
        Assert.Equal($"Socket: the scripts define no function {missing} for {(schemaMissing ? "schema" : "JSON")} packets; they are dropped", warning.Message);
        Assert.Equal(LogLevel.Warning, warning.Level);
    }
}
