/*
 * Feeds traffic to a NetworkInspector and compares the lines it would show, with no game server
 * and no window. One test sends a real web request and a native message through the world; others
 * call the inspector's own entry points with frames and packets built by hand. Lines is a filtered
 * view of what was recorded: heartbeats are kept but left out until HideHeartbeats is turned off.
 * Secrets are masked before they reach any of these lines.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Qmx.Client.DevTools.Inspector;
using Qmx.Engine;
using Qmx.Engine.Web;
using Qmx.Shell.Platform;

namespace Qmx.Client.Tests.DevTools;

public sealed class NetworkInspectorTests : IDisposable
{
    private readonly World _world = World.CreateHeadless();
    private readonly NetworkInspector _inspector;

    /// <summary>
    /// The native message below is addressed to an object called "main", so one has to exist in the
    /// world.
    /// </summary>
    public NetworkInspectorTests()
    {
        _inspector = new NetworkInspector(_world, announce: false);
        new SceneObject("main");
    }

    public void Dispose()
    {
        _inspector.Dispose();
        _world.Dispose();
    }

    [Fact]
    public async Task A_login_answer_and_the_values_of_an_address_s_query_are_not_shown()
    {
        await using var web = await LocalWebServer.StartAsync(routes => routes.MapGet("/user/info", () => Results.Text("{\"name\":\"Li\"}", "application/json")));
        var request = WebRequest.Get(web.Url("/user/info?uid=17&token=abc123secret")).Send();
        NativeMessages.Send("main", "Qmx_OnWXLoginCallback", "{\"code\":\"071xYzLoginCode\",\"state\":\"wx\"}");
        var deadline = DateTime.UtcNow.AddSeconds(30); // a bound for a loaded machine, not a measurement
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            _world.Step(1.0 / 60);
            Thread.Sleep(2);
        }
        // One more frame after the request is done, so that its end is passed on to the inspector
        // before the lines are read.
        _world.Step(1.0 / 60);

        string all = string.Join("\n", _inspector.Lines);
        Assert.Contains("◇ native WX login answer received", all);
        // The names in the query stay and the values go, harmless ones too. 13 B is the length of
        // {"name":"Li"}.
        Assert.Contains($"⇄ GET {web.BaseUrl}/user/info?uid=***&token=*** Success 200 13 B", all);
        Assert.DoesNotContain("071xYzLoginCode", all);
        Assert.DoesNotContain("abc123secret", all);
        // Searched with the equals sign, since a bare 17 could turn up in the time or the port.
        Assert.DoesNotContain("=17", all);
    }

    [Fact]
    public void With_the_debug_console_asked_for_the_console_names_the_inspector_s_key()
    {
        // LogInfo is static and shared by the whole process, so it is put back in the finally
        // block whatever the outcome.
        string before = Qmx.Shell.Boot.Qmx_DebugUI.LogInfo;
        try
        {
            Qmx.Shell.Boot.Qmx_DebugUI.LogInfo = "";
            using (new NetworkInspector(_world, announce: false))
                Assert.Equal("", Qmx.Shell.Boot.Qmx_DebugUI.LogInfo);
            using (new NetworkInspector(_world, announce: true))
                Assert.Equal("F2: network inspector", Qmx.Shell.Boot.Qmx_DebugUI.LogInfo);
            // A line the scripts wrote stays theirs.
            Qmx.Shell.Boot.Qmx_DebugUI.LogInfo = "v1.0.0 lobby";
            using (new NetworkInspector(_world, announce: true))
                Assert.Equal("v1.0.0 lobby", Qmx.Shell.Boot.Qmx_DebugUI.LogInfo);
        }
        finally
        {
            Qmx.Shell.Boot.Qmx_DebugUI.LogInfo = before;
        }
    }

    /// <summary>
    /// The field name matches whatever its case, and spacing around the colon is kept. An address
    /// inside a value loses its query values even though its field is not a secret one; a payload
    /// with nothing to hide comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("{\"uid\":7,\"token\":\"s3cr3t\",\"name\":\"Guest\"}", "{\"uid\":7,\"token\":\"***\",\"name\":\"Guest\"}")]
    [InlineData("{\"Password\" : \"hunter2\"}", "{\"Password\" : \"***\"}")]
    [InlineData("{\"avatar\":\"https://cdn.example/a.png?sig=Zm9v&w=64\"}", "{\"avatar\":\"https://cdn.example/a.png?sig=***&w=***\"}")]
    [InlineData("{\"room\":12}", "{\"room\":12}")]
    public void Frame_payloads_keep_their_shape_and_lose_their_secrets(string payload, string shown)
    {
        Assert.Equal(shown, TrafficText.Readable(Encoding.UTF8.GetBytes(payload)));
    }

    [Fact]
    public void Frames_read_both_ways_and_heartbeats_hide_until_asked_for()
    {
        byte[] json = Encoding.UTF8.GetBytes("{\"device\":\"d1\"}");
        // The payload is 15 bytes and the line below reads 27 B, so the size shown is that of the
        // whole frame, with 12 bytes of overhead.
        var sent = Qmx.Shell.Net.OutgoingFrames.NewDataFrame(json.Length, 0, 0, 0, 1001);
        json.CopyTo(sent, Qmx.Shell.Net.OutgoingFrames.DataFrameOverhead);
        // An incoming packet: zip, kind, body length, command, payload length, payload.
        var packet = new byte[10 + 2];
        packet[1] = 1; // a schema packet: shown as bytes
        // The command takes four bytes, highest first, at 4 to 7, so 0x2A in the last of them
        // reads as 42. The payload length follows in two bytes at 8 and 9.
        packet[7] = 0x2A;
        packet[9] = 2;
        packet[10] = 0xBE;
        packet[11] = 0xEF;
        _inspector.FrameSent("gate", sent, heartbeat: false);
        _inspector.PacketHanded("gate", packet, heartbeat: false);
        _inspector.FrameSent("gate", sent, heartbeat: true);
        // A SendHeart status counts as a heartbeat by its text alone, without a flag.
        _inspector.StatusHanded("gate", "SendHeart");

        Assert.Collection(_inspector.Lines,
            l => Assert.EndsWith("↑ cmd 1001 json 27 B  {\"device\":\"d1\"}", l),
            l => Assert.EndsWith("↓ cmd 42 pb 12 B  beef", l));
        _inspector.HideHeartbeats = false;
        // All four entries were recorded; the setting only chooses what Lines returns, so hidden
        // ones come back.
        Assert.Equal(4, _inspector.Lines.Count);
        Assert.EndsWith("• status SendHeart", _inspector.Lines[^1]);
    }

    [Fact]
    public void Of_what_the_dispatch_hands_over_the_inspector_shows_statuses_and_packets_not_time_outs_or_network_changes()
    {
        _inspector.HandedOver(Qmx.Shell.Net.SocketHandOver.Timeout("gate"), heartbeat: false);
        _inspector.HandedOver(Qmx.Shell.Net.SocketHandOver.NetChange("gate", 1), heartbeat: false);
        _inspector.HandedOver(Qmx.Shell.Net.SocketHandOver.Status("gate", "Connected"), heartbeat: false);
        // Kind 0 is read as JSON: body length 7 (four for the command, two for the payload length,
        // one of payload), command 5, and the payload 0x31, the character "1". It is flagged as a
        // heartbeat, so it stays hidden at first.
        _inspector.HandedOver(Qmx.Shell.Net.SocketHandOver.OfPacket("gate", [0, 0, 0, 7, 0, 0, 0, 5, 0, 1, 0x31]), heartbeat: true);

        Assert.Collection(_inspector.Lines, l => Assert.EndsWith("• status Connected", l));
        _inspector.HideHeartbeats = false;
        Assert.EndsWith("↓ cmd 5 json 11 B  1", _inspector.Lines[^1]);
    }
}
