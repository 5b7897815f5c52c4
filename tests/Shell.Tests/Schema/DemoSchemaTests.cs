/*
 * Ties the demo's committed schema to its .proto source and to what Lua makes of it. The first
 * test compares the committed descriptor set with the one SchemaLua supplies for the same schema;
 * the second sends a filled RoundResult through Lua and expects the same bytes back.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Qmx.GameServer.Demo.BullFight.Messages;

namespace Qmx.Shell.Tests.Schema;

/// <summary>The demo hall's compiled schema (content/pb/bullfight.pb) and its round result message.</summary>
public sealed class DemoSchemaTests
{
    /// <summary>
    /// Walks up from the test binaries until a folder holds content/pb/bullfight.proto, so the
    /// output folder's depth does not matter; past the root, Parent is null and the search ends in
    /// the exception.
    /// </summary>
    private static string ContentPb
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "content", "pb", "bullfight.proto")))
                    return Path.Combine(dir.FullName, "content", "pb");
            throw new DirectoryNotFoundException("content/pb not found above the test binaries");
        }
    }

    /// <summary>
    /// The committed set is what protoc makes of the committed .proto. After a change to the .proto,
    /// build this project and copy bin/.../schemas/bullfight.pb over content/pb/bullfight.pb.
    /// </summary>
    [Fact]
    public void The_committed_schema_set_is_protocs_output_for_the_committed_proto()
    {
        // Both sets are parsed first, so the comparison is of descriptors field by field and not
        // of raw file bytes.
        var committed = FileDescriptorSet.Parser.ParseFrom(File.ReadAllBytes(Path.Combine(ContentPb, "bullfight.pb")));
        var compiled = FileDescriptorSet.Parser.ParseFrom(SchemaLua.SchemaSetBytes("bullfight"));
        Assert.Equal(compiled, committed);
    }

    [Fact]
    public void The_round_result_the_server_writes_decodes_in_Lua_and_encodes_back()
    {
        var result = new RoundResult { Round = 2, Banker = 1, Void = false };
        // Seats differ on purpose: seat 0 has an empty bull list, seat 2 has left, seat 3 has
        // multiple 4.
        for (int seat = 0; seat < 4; seat++)
        {
            var hand = new Hand { Seat = seat, Value = seat * 3, Multiple = seat == 3 ? 4 : 1, Left = seat == 2 };
            hand.Cards.AddRange([seat, 13 + seat, 26 + seat, 39 + seat, 51 - seat]);
            if (seat != 0)
                hand.Bull.AddRange([0, 2, 4]);
            result.Hands.Add(hand);
        }
        result.Delta.AddRange([-400, 1200, -400, -400]);
        // 3,000,000,000 does not fit a signed 32-bit integer, so it shows that gold keeps its full
        // value in Lua.
        result.Gold.AddRange([99_600, 3_000_000_000, 20_000, 0]);

        using var lua = new SchemaLua("bullfight");
        lua.Decode("bullfight.RoundResult", result);
        Assert.True(lua.True("m.round == 2 and m.banker == 1 and m.void == false and #m.hands == 4"));
        // Lua counts from 1, so hands[4] is seat 3, whose fifth card is 51 - 3 = 48.
        Assert.True(lua.True("m.hands[1].seat == 0 and #m.hands[1].bull == 0 and m.hands[3].left and m.hands[4].cards[5] == 48 and m.hands[4].multiple == 4"));
        Assert.True(lua.True("m.delta[2] == 1200 and m.gold[2] == 3000000000 and m.gold[4] == 0"));
        Assert.Equal(result.ToByteArray(), lua.Host.Evaluate<byte[]>("return pb.encode('bullfight.RoundResult', m)"));
    }
}
