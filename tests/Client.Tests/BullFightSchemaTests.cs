using System.Globalization;
using Qmx.Engine;
using Qmx.GameServer.Demo;
using Qmx.Scripting;
using Qmx.Shell.Net;

namespace Qmx.Client.Tests;

/// <summary>
/// The round result reaches the demo hall's scripts as a schema frame over the real socket from the
/// embedded demo server, decoded with the schema the scripts loaded from the "pb" bundle at start.
/// </summary>
public sealed class BullFightSchemaTests : IDisposable
{
    private const string BullFightRow = "lobby/Rooms/Viewport/Content/Scroll03"; // room 4
    // The round settles without the player's card being turned: the server's time limit.
    private readonly DemoServer _server = DemoServer.Start(new DemoHallOptions { Seed = 5, RevealLimit = TimeSpan.FromMilliseconds(300) });
    private readonly BootFixture _hall;

    public BullFightSchemaTests()
    {
        Net.Configure("127.0.0.1", _server.Port.ToString(CultureInfo.InvariantCulture));
        _hall = BootFixture.DemoHall();
        _hall.Boot();
    }

    public void Dispose()
    {
        _hall.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void The_round_result_comes_as_a_schema_frame_and_the_scripts_decode_it()
    {
        var host = _hall.Entry!.Host!;
        // Watches the packets the socket hands the hall's schema callback, then lets the hall have them.
        host.DoString("""
            schema_packets = {}
            local hall_callback = OnRemotePBPackage
            function OnRemotePBPackage(cmd, bytes)
              schema_packets[#schema_packets + 1] = { cmd = cmd, message = pb.decode("bullfight.RoundResult", bytes) }
              hall_callback(cmd, bytes)
            end
            """);
        StepUntil(() => Find(BullFightRow) is not null, "the lobby filled");
        Click(BullFightRow);
        StepUntil(() => host.Evaluate<long>("return #schema_packets") > 0, "a schema packet came");
        var round = Assert.Single(_server.Hall.Tables.Open).Table.Rounds[0];

        Assert.Equal(DemoCommands.RoundResult, (uint)host.Evaluate<long>("return schema_packets[1].cmd"));
        Assert.Equal(round.Number, host.Evaluate<long>("return schema_packets[1].message.round"));
        Assert.Equal(round.Banker, host.Evaluate<long>("return schema_packets[1].message.banker"));
        Assert.False(host.Evaluate<bool>("return schema_packets[1].message.void"));
        Assert.Equal(round.Deltas, Longs(host, "schema_packets[1].message.delta"));
        for (int seat = 0; seat < 4; seat++)
        {
            string hand = $"schema_packets[1].message.hands[{seat + 1}]";
            Assert.Equal(seat, host.Evaluate<long>($"return {hand}.seat"));
            Assert.Equal(round.Hands[seat]!.Cards.Select(c => (long)c.Code), Longs(host, $"{hand}.cards"));
            Assert.Equal(round.Hands[seat]!.BullCards.Select(p => (long)p), Longs(host, $"{hand}.bull"));
            Assert.Equal(round.Hands[seat]!.Multiplier, host.Evaluate<long>($"return {hand}.multiple"));
        }
        // The hall played the result it decoded: every hand shown and the gold paid.
        StepUntil(() => Text("table/Hint") == "Next round soon...", "the round was paid");
        Assert.Empty(_hall.Errors);
        Assert.DoesNotContain(_hall.Logged, line => line.Contains("hall: bad message", StringComparison.Ordinal) || line.Contains("not loaded", StringComparison.Ordinal));
    }

    private static long[] Longs(LuaHost host, string list) =>
        Enumerable.Range(1, (int)host.Evaluate<long>($"return #{list}")).Select(i => host.Evaluate<long>($"return {list}[{i}]")).ToArray();

    private Transform? Find(string path) => _hall.Find(path);

    private string Text(string path) => Find(path)?.SceneObject.GetComponent<Qmx.Engine.UI.Text>()?.Content ?? "";

    private void Click(string path)
    {
        var corners = ((Qmx.Engine.RectTransform)Find(path)!).GetWorldCorners();
        _hall.World!.ScriptedInput.Click((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        _hall.World.Step(1.0 / 60);
        _hall.World.Step(1.0 / 60);
    }

    private void StepUntil(Func<bool> done, string what)
    {
        var deadline = Environment.TickCount64 + 60000; // a generous bound for a loaded machine
        while (!done())
        {
            Assert.True(Environment.TickCount64 < deadline, $"the hall did not get there in time: {what}");
            _hall.World!.Step(1.0 / 60);
            Thread.Sleep(1);
        }
    }
}
