using System.Diagnostics;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Qmx.Bench.Harness;
using Qmx.GameServer.Demo.BullFight.Messages;
using Qmx.Scripting;
using Qmx.Shell.ScriptApi.Schema;

namespace Qmx.Bench.Schema;

/// <summary>
/// The scripts' schema codec on the Bull Fight table's state after a round (the demo's
/// bullfight.RoundResult: four hands, their cards, the deltas and the gold), against Google.Protobuf's
/// generated parser measured in the same run. "pb-decode-vs-generated-ratio": Lua's
/// <c>pb.decode</c> into a table over the generated <c>ParseFrom</c> into an object (goal: 3 or less);
/// "pb-decode-alloc-bytes": managed bytes a decode allocates (the values go straight onto the Lua stack).
/// "pb-lua-literal-ns" builds the same table from a Lua table constructor: the floor of any decoder
/// into Lua tables (the tables and their garbage), and "pb-decode-vs-lua-literal-ratio" is how far above it the codec is.
/// </summary>
public sealed class SchemaQuickSuite : IQuickSuite
{
    private const int Messages = 200_000;

    public IEnumerable<Figure> Run()
    {
        var message = TableState();
        byte[] bytes = message.ToByteArray();
        using var host = new LuaHost(new LuaHostOptions { InstallAsCallbackTarget = false });
        PbModule.Register(host);
        host.SetGlobal("set", new FileDescriptorSet { File = { RoundResult.Descriptor.File.ToProto() } }.ToByteArray());
        host.SetGlobal("wire", bytes);
        host.DoString("""
            pb.load(set)
            local decode, encode = pb.decode, pb.encode
            function Decode(n) for i = 1, n do decode("bullfight.RoundResult", wire) end end
            local m = decode("bullfight.RoundResult", wire)
            function Encode(n) for i = 1, n do encode("bullfight.RoundResult", m) end end
            function Empty(n) for i = 1, n do decode("bullfight.Hand", "") end end
            function Literal(n)
              for i = 1, n do
                local t = { round = 12, banker = 2, void = false, hands = {}, delta = { -1200, -400, 2800, -1200 }, gold = { 98800, 23600, 1502800, 40000 } }
                for s = 1, 4 do t.hands[s] = { seat = s, value = 3, multiple = 1, left = false, cards = { 1, 2, 3, 4, 5 }, bull = { 0, 2, 3 } } end
              end
            end
            """);
        var decodeLoop = host.GetGlobal<ScriptFunction>("Decode")!;
        var encodeLoop = host.GetGlobal<ScriptFunction>("Encode")!;
        var emptyLoop = host.GetGlobal<ScriptFunction>("Empty")!;
        var literalLoop = host.GetGlobal<ScriptFunction>("Literal")!;

        double decode = PerMessage(() => decodeLoop.Call(Messages));
        double parse = PerMessage(() =>
        {
            for (int i = 0; i < Messages; i++)
                RoundResult.Parser.ParseFrom(bytes);
        });
        double encode = PerMessage(() => encodeLoop.Call(Messages));
        double empty = PerMessage(() => emptyLoop.Call(Messages));
        double literal = PerMessage(() => literalLoop.Call(Messages));
        double write = PerMessage(() =>
        {
            for (int i = 0; i < Messages; i++)
                message.ToByteArray();
        });

        long before = GC.GetAllocatedBytesForCurrentThread();
        decodeLoop.Call(1000);
        double allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0;

        yield return new Figure("pb-decode-ns", decode);
        yield return new Figure("pb-generated-parse-ns", parse);
        yield return new Figure("pb-decode-vs-generated-ratio", decode / parse);
        yield return new Figure("pb-decode-empty-hand-ns", empty);
        yield return new Figure("pb-lua-literal-ns", literal);
        yield return new Figure("pb-decode-vs-lua-literal-ratio", decode / literal);
        yield return new Figure("pb-encode-ns", encode);
        yield return new Figure("pb-encode-vs-generated-ratio", encode / write);
        yield return new Figure("pb-decode-alloc-bytes", allocated);
        yield return new Figure("pb-message-bytes", bytes.Length);
    }

    /// <summary>A settled round at a full table, as the demo server sends it.</summary>
    private static RoundResult TableState()
    {
        var result = new RoundResult { Round = 12, Banker = 2 };
        for (int seat = 0; seat < 4; seat++)
        {
            var hand = new Hand { Seat = seat, Value = 3 + seat * 2, Multiple = seat == 3 ? 3 : 1, Left = seat == 1 };
            hand.Cards.AddRange([seat * 5, seat * 5 + 1, 20 + seat, 37 + seat, 51 - seat]);
            hand.Bull.AddRange([0, 2, 3]);
            result.Hands.Add(hand);
        }
        result.Delta.AddRange([-1200, -400, 2800, -1200]);
        result.Gold.AddRange([98_800, 23_600, 1_502_800, 40_000]);
        return result;
    }

    /// <summary>Nanoseconds per message of a loop over <see cref="Messages"/>, best of five once warm.</summary>
    private static double PerMessage(Action loop) => SteadyTiming.Best(5, () =>
    {
        var clock = Stopwatch.StartNew();
        loop();
        return clock.Elapsed.TotalNanoseconds / Messages;
    });
}
