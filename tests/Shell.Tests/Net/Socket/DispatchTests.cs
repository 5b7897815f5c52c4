/*
 * Drives the socket manager against a local game server session and checks what its main-thread
 * pass hands to the script callbacks. Status words and packets enter one queue, rig.Step runs
 * fixed steps that take items from it, and rig.Scripts records the resulting calls for the
 * asserts. Packets arrive independently of the steps, so a test that counts steps first waits for
 * PackageCount, while others step until a given call appears. rig.Connect leaves the Connected
 * call already recorded, which is why a lone entry in Calls means that nothing was delivered
 * afterwards.
 */
using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.GameServer;
using Qmx.GameServer.Protocol;
using Qmx.Scripting;
using Qmx.Shell.Net;

namespace Qmx.Shell.Tests.Net.Socket;

/// <summary>The main-thread pass: one item per fixed step, the callbacks' exact arguments, idle and network watch.</summary>
[Collection(SocketCollection.Name)]
public class DispatchTests
{
    /// <summary>
    /// Holds delivery back with StartFlag so that a backlog builds up, then counts the calls after
    /// each step to show the rate of one item per step.
    /// </summary>
    [Fact]
    public async Task Items_wait_until_the_script_host_is_ready_and_then_come_one_per_step()
    {
        await using var rig = new SocketRig();
        ScriptCallbacks.StartFlag = false;
        Qmx_SocketManagerAPI.Qmx_ConnectRemote("gate");
        var session = rig.NextSession();
        await session.SendAsync([ServerPacket.Json(1, "a"), ServerPacket.Json(2, "b"), ServerPacket.Json(3, "c")]);
        // The count is four because the Connected status waits in the same queue as the three
        // packets, ahead of them.
        rig.WaitFor(() => rig.Manager.PackageCount == 4, "Connected and three packets queued");
        rig.Step(10);
        Assert.Empty(rig.Scripts.Calls);

        ScriptCallbacks.StartFlag = true;
        var seen = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            rig.Step();
            seen.Add(rig.Scripts.Calls.Count);
        }

        // The fifth step finds the queue empty, so the count stays at 4.
        Assert.Equal([1, 2, 3, 4, 4], seen);
        // Status calls are compared by their word and JSON calls by their third argument, the
        // text, which puts both kinds into one ordered list.
        Assert.Equal(["Connected", "a", "b", "c"], rig.Scripts.Calls.Select(c => c.Name == SocketRig.Status ? c.Word : (string?)c.Args[2]));
    }

    /// <summary>
    /// With no Target the item must stay queued rather than be taken and lost: five steps leave the
    /// count at 1, and the first step after Target is restored delivers it.
    /// </summary>
    [Fact]
    public async Task Without_a_script_state_nothing_is_taken_from_the_queue()
    {
        await using var rig = new SocketRig();
        ScriptCallbacks.Target = null;
        Qmx_SocketManagerAPI.Qmx_ConnectRemote("gate");
        rig.WaitFor(() => rig.Manager.PackageCount == 1, "Connected queued");

        rig.Step(5);
        Assert.Equal(1, rig.Manager.PackageCount);

        ScriptCallbacks.Target = rig.Scripts;
        rig.Step();
        Assert.Equal("Connected", Assert.Single(rig.Scripts.Calls).Word);
    }

    [Fact]
    public async Task Json_packet_reaches_its_callback_with_name_command_text_and_byte_count()
    {
        await using var rig = new SocketRig();
        var session = rig.Connect();

        // The command is above int.MaxValue, so it reaches the callback intact only if it stays
        // unsigned on the whole way.
        await session.SendJsonAsync(0xF0000001, "{\"牌\":\"九\"}");
        var call = rig.StepUntil(c => c.Name == SocketRig.JsonFun, "the JSON packet");

        // The last argument counts UTF-8 bytes, not characters: seven ASCII characters plus two of
        // three bytes each give 13, while the string has 9 characters.
        Assert.Equal(new object?[] { "gate", 0xF0000001u, "{\"牌\":\"九\"}", 13 }, call.Args);
    }

    [Fact]
    public async Task Schema_packet_reaches_its_callback_with_command_and_bytes_only()
    {
        await using var rig = new SocketRig();
        var session = rig.Connect();

        await session.SendSchemaAsync(77, new byte[] { 0, 1, 0xFE });
        var call = rig.StepUntil(c => c.Name == SocketRig.SchemaFun, "the schema packet");

        // Unlike the JSON callback, the schema callback gets neither the connection name nor a
        // byte count.
        Assert.Equal(2, call.Args.Length);
        Assert.Equal(77u, call.Args[0]);
        Assert.Equal(new byte[] { 0, 1, 0xFE }, call.Args[1]);
    }

    [Fact]
    public async Task Compressed_packets_arrive_inflated()
    {
        await using var rig = new SocketRig(new GameServerOptions { CompressAbove = 32 });
        var session = rig.Connect();
        // Thirty copies of 22 characters make 660 bytes, well above the threshold of 32. The text
        // is pure ASCII, so text.Length can serve as the expected byte count after inflation.
        string text = string.Concat(Enumerable.Repeat("{\"seat\":3,\"chips\":500}", 30));

        await session.SendJsonAsync(40, text);
        var call = rig.StepUntil(c => c.Name == SocketRig.JsonFun, "the compressed packet");

        Assert.Equal(new object?[] { "gate", 40u, text, text.Length }, call.Args);
    }

    [Fact]
    public async Task Two_packets_in_one_write_and_a_packet_cut_inside_its_header_all_arrive_whole_in_order()
    {
        await using var rig = new SocketRig();
        var session = rig.Connect();
        await session.SendAsync([ServerPacket.Json(1, "one"), ServerPacket.Json(2, "two")]);
        byte[] pieces = [.. ServerPacket.Json(3, "three").ToArray(), .. ServerPacket.Json(4, "four").ToArray()];

        // The first piece ends after two bytes, before the body length has arrived, so the reader
        // can't know the packet's size yet. The pauses give the pieces a chance to arrive in
        // separate receives.
        await session.SendInPiecesAsync(pieces, [2, 11, 17, 19], TimeSpan.FromMilliseconds(30));
        // One wait per expected packet; the final assert needs all four calls to be recorded, and
        // one step delivers just one of them.
        for (int i = 0; i < 4; i++)
            rig.StepUntil(c => c.Name == SocketRig.JsonFun, "a packet");

        Assert.Equal(["one", "two", "three", "four"], rig.Scripts.Calls.Where(c => c.Name == SocketRig.JsonFun).Select(c => c.Args[2]));
    }

    [Fact]
    public async Task A_trickling_server_is_read_byte_by_byte_without_loss()
    {
        await using var rig = new SocketRig(new GameServerOptions
        {
            NewSessionBehaviour = SessionBehaviour.Trickle,
            TrickleInterval = TimeSpan.FromMilliseconds(1),
        });
        var session = rig.Connect();

        await session.SendAsync([ServerPacket.Json(1, "slow"), ServerPacket.Schema(2, new byte[] { 7, 8 })]);
        // The schema packet was sent last and delivery keeps the order, so once it shows up the
        // JSON call must already be recorded.
        rig.StepUntil(c => c.Name == SocketRig.SchemaFun, "the schema packet");

        Assert.Equal("slow", rig.Scripts.Calls.Single(c => c.Name == SocketRig.JsonFun).Args[2]);
    }

    [Fact]
    public async Task A_body_length_below_six_closes_the_connection_with_one_DisConnect()
    {
        await using var rig = new SocketRig();
        var session = rig.Connect();

        // A body needs at least six bytes, four for the command and two for the payload length.
        // With the four bytes before it, a body of 5 gives the packet size 9 that the log line
        // names.
        await session.SendInvalidBodyLengthAsync(5);
        rig.StepUntilStatus("DisConnect");
        // Further steps would bring out a second DisConnect if the failure were reported twice.
        rig.Step(5);

        Assert.True(rig.Logged("Socket:ProtocolException invalid packet size 9"), rig.LogText());
        Assert.Single(rig.Scripts.StatusWords(), w => w == "DisConnect");
        Assert.Equal(Qmx_RemoteStatus.NONCONNECT, rig.Manager.RemoteStatus);
    }

    [Fact]
    public async Task A_packet_that_fails_to_decode_is_logged_and_closes_the_connection_in_a_later_step()
    {
        await using var rig = new SocketRig();
        var session = rig.Connect();
        // Offset 9 is the low byte of the payload length. The outer body length stays correct, so
        // the packet is still cut out whole and the failure comes from decoding it.
        byte[] lying = ServerPacket.Json(8, "abc").ToArray();
        lying[9] = 200; // claims 200 payload bytes, carries 3

        await session.SendRawAsync(lying);
        rig.StepUntilStatus("DisConnect");

        Assert.True(rig.Logged("Socket: invalid inner payload length 200, available 3"), rig.LogText());
        Assert.DoesNotContain(rig.Scripts.Calls, c => c.Name == SocketRig.JsonFun);
        Assert.Equal("gate", rig.Scripts.Calls.Last().Args[0]);
    }

    [Fact]
    public async Task Packets_for_empty_or_undefined_callbacks_are_consumed_without_a_call()
    {
        await using var rig = new SocketRig();
        var session = rig.Connect();
        // The names are changed only after connecting, so the Connected call has been recorded and
        // the two packets are the only items affected: one meets an empty name, the other a name
        // with no function behind it.
        rig.Manager.m_PackageFunName = "";
        rig.Manager.m_PBPackageFunName = "NotDefinedByTheScripts";

        await session.SendAsync([ServerPacket.Json(1, "x"), ServerPacket.Schema(2, new byte[] { 1 })]);
        rig.WaitFor(() => rig.Manager.PackageCount == 2, "two packets queued");
        rig.Step(2);

        Assert.Equal(0, rig.Manager.PackageCount);
        // The remaining call is Connected; both packets left the queue without adding one.
        Assert.Single(rig.Scripts.Calls);
    }

    [Fact]
    public async Task A_failing_callback_ends_its_pass_and_the_next_item_comes_in_the_next_step()
    {
        await using var rig = new SocketRig();
        var session = rig.Connect();
        // The recorder notes a call even when it is told to fail, so failed deliveries can still
        // be counted in Calls.
        rig.Scripts.Failing = SocketRig.JsonFun;
        await session.SendAsync([ServerPacket.Json(1, "first"), ServerPacket.Json(2, "second")]);
        rig.WaitFor(() => rig.Manager.PackageCount == 2, "two packets queued");

        rig.Step();
        // The item leaves the queue although its callback failed, so it is not retried and can't
        // block the one behind it.
        Assert.Equal(1, rig.Manager.PackageCount);
        rig.Step();

        Assert.Equal(0, rig.Manager.PackageCount);
        Assert.Equal(["first", "second"], rig.Scripts.Calls.Where(c => c.Name == SocketRig.JsonFun).Select(c => c.Args[2]));
        Assert.True(rig.LogLines.Count(l => l.Level == LogLevel.Exception && l.Message.Contains("failed on purpose")) >= 2, rig.LogText());
    }

    [Fact]
    public async Task Idle_time_out_repeats_after_each_further_silence_and_a_packet_restarts_the_count()
    {
        await using var rig = new SocketRig();
        var session = rig.Connect();
        Qmx_SocketManagerAPI.Qmx_SetRemoteTimeoutNotify(1, "gate");

        // A setting of 1 corresponds to about 50 fixed steps, with one step of tolerance either
        // way. The second measurement shows that the count starts anew after a notice.
        int first = StepsUntilTimeout(rig);
        int second = StepsUntilTimeout(rig);
        Assert.InRange(first, 49, 51);
        Assert.InRange(second, 49, 51);
        Assert.Equal(new object?[] { "gate", "Timeout" }, rig.Scripts.Calls.Last().Args);

        // Thirty steps use up over half of the silence. Had the packet not restarted the count,
        // the next Timeout would come after about 20 steps instead of 50.
        rig.Step(30);
        await session.SendJsonAsync(5, "keeps it alive");
        rig.StepUntil(c => c.Name == SocketRig.JsonFun, "the packet");
        int afterPacket = StepsUntilTimeout(rig);
        Assert.InRange(afterPacket, 49, 51);
        // Timeout is only a notice; the connection stays up.
        Assert.Equal(Qmx_RemoteStatus.CONNECTED, rig.Manager.RemoteStatus);
    }

    [Fact]
    public async Task Idle_time_out_is_off_at_zero_and_without_a_connection()
    {
        await using var rig = new SocketRig();
        Qmx_SocketManagerAPI.Qmx_SetRemoteTimeoutNotify(1, "gate");
        // 120 steps are more than twice the 50 that a setting of 1 needs, so a watch running
        // without a connection would have shown itself.
        rig.Step(120);
        Assert.Empty(rig.Scripts.Calls);

        rig.Connect();
        Qmx_SocketManagerAPI.Qmx_SetRemoteTimeoutNotify(0, "gate");
        rig.Step(120);
        // The one call is Connected, so the setting of 0 produced no Timeout.
        Assert.Single(rig.Scripts.Calls);
    }

    [Fact]
    public async Task A_network_change_is_reported_only_while_the_idle_watch_is_on()
    {
        await using var rig = new SocketRig();
        rig.Connect();
        var device = rig.World.Device;
        Assert.Equal(2, rig.Manager.currentNet);

        device.ReachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
        // The change happens while the watch is off, and currentNet keeps its old value of 2.
        // Switching the watch on later therefore still finds a difference and reports it.
        rig.Step(200);
        Assert.DoesNotContain("ChangeNet", rig.Scripts.StatusWords());

        Qmx_SocketManagerAPI.Qmx_SetRemoteTimeoutNotify(10, "gate");
        var change = rig.StepUntilStatus("ChangeNet");
        Assert.Equal(new object?[] { "gate", "ChangeNet", 1 }, change.Args);

        // Reporting also stores the new value, so further steps see no difference and add no
        // second ChangeNet.
        rig.Step(200);
        Assert.Single(rig.Scripts.StatusWords(), w => w == "ChangeNet");
    }

    [Fact]
    public async Task A_change_taken_by_the_scripts_check_is_not_reported_again()
    {
        await using var rig = new SocketRig();
        rig.Connect();
        Qmx_SocketManagerAPI.Qmx_SetRemoteTimeoutNotify(10, "gate");

        rig.World.Device.ReachabilityOverride = NetworkReachability.NotReachable;
        // Qmx_HasNoNet only looks, since the change is still there for Qmx_CheckNet to find. The
        // first Qmx_CheckNet stores the new state, so the second one answers false and the watch
        // has nothing left to report.
        Assert.True(Qmx_SocketManagerAPI.Qmx_HasNoNet());
        Assert.True(Qmx_SocketManagerAPI.Qmx_CheckNet());
        Assert.False(Qmx_SocketManagerAPI.Qmx_CheckNet());
        rig.Step(200);

        Assert.DoesNotContain("ChangeNet", rig.Scripts.StatusWords());
        Assert.Equal(0, rig.Manager.currentNet);
    }

    [Fact]
    public async Task Cleared_packs_are_never_delivered()
    {
        await using var rig = new SocketRig();
        var session = rig.Connect();
        await session.SendAsync([ServerPacket.Json(1, "a"), ServerPacket.Json(2, "b")]);
        rig.WaitFor(() => rig.Manager.PackageCount == 2, "two packets queued");

        Qmx_SocketManagerAPI.Qmx_ClearPacks();
        rig.Step(5);

        // Only the Connected call from before the clearing remains.
        Assert.Single(rig.Scripts.Calls);
    }

    /// <summary>
    /// Returns how many steps it took, counted from 1, until a new Timeout was recorded. Comparing
    /// the call count before and after the step keeps a Timeout that is already last in the list
    /// from being counted again. Looking at the last call is enough because a step delivers one
    /// item, and the limit turns a missing notice into a failure instead of an endless loop.
    /// </summary>
    private static int StepsUntilTimeout(SocketRig rig)
    {
        for (int steps = 1; steps <= 1000; steps++)
        {
            int before = rig.Scripts.Calls.Count;
            rig.Step();
            if (rig.Scripts.Calls.Count > before && rig.Scripts.Calls[^1].Word == "Timeout")
                return steps;
        }
        throw new TimeoutException("no Timeout within 1000 fixed steps");
    }
}
