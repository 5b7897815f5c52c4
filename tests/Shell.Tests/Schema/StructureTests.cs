/*
 * Compares pb.decode and pb.encode with the protobuf classes generated from the same schemas. The
 * usual path builds a message or raw wire bytes, decodes them into the Lua global m, checks m with
 * Lua conditions, then encodes m again and parses the result with the generated parser. Equality
 * with the generated message is the measure of correctness. Since m is shared within a host, each
 * Decode replaces what the checks after it see.
 */
using Google.Protobuf;
using Qmx.Shell.Tests.Schema.Legacy;
using Qmx.Shell.Tests.Schema.Messages;

namespace Qmx.Shell.Tests.Schema;

/// <summary>Repeated fields, maps, oneofs, nesting, unknown fields and proto2 against the generated classes.</summary>
public sealed class StructureTests : IDisposable
{
    /// <summary>
    /// With no names given, SchemaLua loads both kinds and legacy. xUnit makes a new instance of
    /// the class for each test, so no m is carried from one test to another.
    /// </summary>
    private readonly SchemaLua _lua = new();

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Values sit at the edges of the mapping: the smallest 64-bit integer, the largest unsigned
    /// 32-bit one, an empty and a non-ASCII text, and an enum number without a name (9), which must
    /// reach Lua as a number where named values become strings.
    /// </summary>
    private static Lists SomeLists()
    {
        var lists = new Lists();
        lists.I32.AddRange([1, -1, 300]);
        lists.S64.AddRange([long.MinValue, 0, 5]);
        lists.Db.AddRange([0.5, -2]);
        lists.Flags.AddRange([true, false, true]);
        lists.Texts.AddRange(["a", "", "牌"]);
        lists.Suits.AddRange([Suit.Hearts, (Suit)9, Suit.None]);
        lists.Cards.AddRange([new Card { Suit = Suit.Spades, Rank = 1 }, new Card()]);
        lists.Loose.AddRange([4, 5]);
        lists.F32.AddRange([uint.MaxValue, 0]);
        lists.Blobs.Add(ByteString.CopyFrom(1, 2));
        return lists;
    }

    [Fact]
    public void Repeated_fields_become_sequences_and_encode_back()
    {
        var lists = SomeLists();
        _lua.Decode("schematest.Lists", lists);
        Assert.True(_lua.True("#m.i32 == 3 and m.i32[3] == 300 and m.s64[1] == math.mininteger and m.db[2] == -2.0"));
        Assert.True(_lua.True("m.flags[2] == false and m.texts[3] == '牌' and m.suits[1] == 'HEARTS' and m.suits[2] == 9"));
        Assert.True(_lua.True("m.cards[1].suit == 'SPADES' and m.cards[2].rank == 0 and m.cards[2].suit == 'SUIT_NONE'"));
        Assert.True(_lua.True("m.loose[2] == 5 and m.f32[1] == 4294967295 and m.blobs[1] == '\\1\\2'"));
        var back = _lua.Encode(Lists.Parser, "schematest.Lists", "m");
        // Message equality would miss a different wire layout, so the bytes are compared as well.
        Assert.Equal(lists, back);
        // Packed where the schema packs, element by element where it does not, as the generated class writes.
        Assert.Equal(lists.ToByteArray(), _lua.Host.Evaluate<byte[]>("return pb.encode('schematest.Lists', m)"));
    }

    [Fact]
    public void Packed_and_unpacked_runs_both_decode_and_add_up()
    {
        // i32 (packed in the schema) written element by element, then as a packed run; loose (unpacked) written packed.
        var stream = new MemoryStream();
        var output = new CodedOutputStream(stream);
        // Field 1 gets 7 as a single varint, then a run of two bytes. WriteBytes puts the length
        // first, and 8 and 9 are each a complete one-byte varint, so the list must read 7, 8, 9.
        // Field 8 gets 1, 2, 3 the same way.
        output.WriteTag(1, WireFormat.WireType.Varint);
        output.WriteInt32(7);
        output.WriteTag(1, WireFormat.WireType.LengthDelimited);
        output.WriteBytes(ByteString.CopyFrom(8, 9));
        output.WriteTag(8, WireFormat.WireType.LengthDelimited);
        output.WriteBytes(ByteString.CopyFrom(1, 2, 3));
        // CodedOutputStream buffers its output; without the flush the stream could lack the last
        // bytes when it is copied.
        output.Flush();
        byte[] bytes = stream.ToArray();
        var generated = Lists.Parser.ParseFrom(bytes);
        _lua.Decode("schematest.Lists", bytes);
        Assert.True(_lua.True("#m.i32 == 3 and m.i32[1] == 7 and m.i32[3] == 9 and #m.loose == 3 and m.loose[3] == 3"));
        Assert.Equal(generated, _lua.Encode(Lists.Parser, "schematest.Lists", "m"));
    }

    [Fact]
    public void Absent_repeated_fields_and_maps_are_empty_tables_and_absent_messages_nil()
    {
        _lua.Decode("schematest.Lists", []);
        // An absent list is still a table, so scripts can take its length or loop over it without
        // a nil check.
        Assert.True(_lua.True("type(m.i32) == 'table' and #m.i32 == 0 and #m.cards == 0"));
        _lua.Decode("schematest.Maps", []);
        Assert.True(_lua.True("next(m.gold) == nil and next(m.cards) == nil"));
        _lua.Decode("schematest.Hand", []);
        // Fields with presence (messages and the optional bonus) read as nil when absent, while
        // seat has no presence and reads as its default 0.
        Assert.True(_lua.True("m.next == nil and m.best == nil and m.bonus == nil and m.seat == 0"));
    }

    [Fact]
    public void Maps_become_tables_by_key_and_encode_back()
    {
        var maps = new Maps();
        maps.Gold.Add("guest", long.MaxValue);
        maps.Gold.Add("", -1);
        maps.Cards.Add(-3, new Card { Rank = 13, Suit = Suit.Clubs });
        maps.Cards.Add(4, new Card());
        maps.Flags.Add(true, "yes");
        maps.Flags.Add(false, "");
        // Lua integers are signed 64-bit, so this largest unsigned key keeps its bits and appears
        // in the table as -1. Encoding must turn it back into the unsigned value.
        maps.Suits.Add(ulong.MaxValue, Suit.Hearts);
        _lua.Decode("schematest.Maps", maps);
        Assert.True(_lua.True("m.gold.guest == math.maxinteger and m.gold[''] == -1 and m.cards[-3].rank == 13 and m.cards[4].suit == 'SUIT_NONE'"));
        Assert.True(_lua.True("m.flags[true] == 'yes' and m.flags[false] == '' and m.suits[-1] == 'HEARTS'"));
        Assert.Equal(maps, _lua.Encode(Maps.Parser, "schematest.Maps", "m"));
    }

    [Fact]
    public void A_map_entry_without_key_or_value_holds_the_defaults()
    {
        // cards (field 2): one entry with neither key nor value, one with only its key.
        byte[] bytes = [0x12, 0x00, 0x12, 0x02, 0x08, 0x05];
        // 0x12 is the tag of field 2, length-delimited. The first entry has length 0; the second
        // has length 2 and holds 0x08 0x05, which is key 5. The missing key becomes 0 and each
        // missing value an empty Card.
        var generated = Maps.Parser.ParseFrom(bytes);
        _lua.Decode("schematest.Maps", bytes);
        Assert.True(_lua.True("m.cards[0].rank == 0 and m.cards[5].suit == 'SUIT_NONE'"));
        Assert.Equal(generated, _lua.Encode(Maps.Parser, "schematest.Maps", "m"));
    }

    [Fact]
    public void Only_one_member_of_a_oneof_is_set_the_last_one_on_the_wire()
    {
        // Note lies outside the oneof, so it must survive beside the chosen member.
        var card = new Choice { Card = new Card { Rank = 2 }, Note = "n" };
        _lua.Decode("schematest.Choice", card);
        Assert.True(_lua.True("m.card.rank == 2 and m.number == nil and m.name == nil and m.note == 'n'"));
        Assert.Equal(card, _lua.Encode(Choice.Parser, "schematest.Choice", "m"));

        // Joining two encoded messages gives one valid message whose fields come in that order.
        // Number is written even at 0 because oneof members have presence, so both members really
        // are on the wire and name, the later one, must clear number.
        byte[] both = [.. new Choice { Number = 0 }.ToByteArray(), .. new Choice { Name = "last" }.ToByteArray()];
        _lua.Decode("schematest.Choice", both);
        Assert.True(_lua.True("m.name == 'last' and m.number == nil and m.card == nil"));
        Assert.Equal(Choice.Parser.ParseFrom(both), _lua.Encode(Choice.Parser, "schematest.Choice", "m"));

        // A member set to its default is still set: presence, not value, decides.
        Assert.Equal(Choice.PickOneofCase.Number, _lua.Encode(Choice.Parser, "schematest.Choice", "{ number = 0 }").PickCase);
        _lua.Decode("schematest.Choice", new Choice { Number = 0 });
        Assert.True(_lua.True("m.number == 0"));
    }

    [Fact]
    public void Encoding_two_members_of_one_oneof_is_an_error_naming_them()
    {
        // On the wire the last member wins, but a Lua table has no order to decide by, so encoding
        // refuses two members and names both.
        string error = _lua.ErrorOf("pb.encode('schematest.Choice', { number = 1, name = 'x' })");
        Assert.Contains("pb.encode:", error);
        Assert.Contains("oneof 'pick'", error);
        Assert.Contains("schematest.Choice.number", error);
        Assert.Contains("schematest.Choice.name", error);
    }

    [Fact]
    public void Nested_and_recursive_messages_go_both_ways_and_a_message_given_twice_is_merged()
    {
        // Bonus is set to its default 0 on purpose: it must arrive as 0 and not as nil. The chain
        // of three hands ends in nil, which shows that the recursion stops where the data does.
        var hand = new Hand { Seat = 1, Bonus = 0, Best = new Card { Rank = 5 }, Next = new Hand { Seat = 2, Next = new Hand { Seat = 3 } } };
        hand.Cards.Add(new Card { Rank = 9 });
        _lua.Decode("schematest.Hand", hand);
        Assert.True(_lua.True("m.bonus == 0 and m.next.seat == 2 and m.next.next.seat == 3 and m.next.next.next == nil and m.cards[1].rank == 9"));
        Assert.Equal(hand, _lua.Encode(Hand.Parser, "schematest.Hand", "m"));

        // The joined bytes hold best twice, one with only a rank and one with only a suit.
        // Protobuf merges repeated occurrences of a singular message, so rank 4 and HEARTS must
        // both remain; a decoder that replaced the first would lose the rank.
        byte[] twice = [.. new Hand { Best = new Card { Rank = 4 } }.ToByteArray(), .. new Hand { Best = new Card { Suit = Suit.Hearts } }.ToByteArray()];
        _lua.Decode("schematest.Hand", twice);
        Assert.True(_lua.True("m.best.rank == 4 and m.best.suit == 'HEARTS'"));
        Assert.Equal(Hand.Parser.ParseFrom(twice), _lua.Encode(Hand.Parser, "schematest.Hand", "m"));
    }

    [Fact]
    public void Fields_the_schema_does_not_know_are_stepped_over()
    {
        // Scalars is written but decoded as Known, so its other fields arrive as unknown ones with
        // varint, fixed-width and length-delimited payloads. Each must be skipped by its exact
        // size, or the reading of what follows goes wrong.
        var all = new Scalars { I32 = 3, I64 = 4, F64 = 5, Sf32 = 6, Text = "kept", Data = ByteString.CopyFromUtf8("skipped"), Far = 8 };
        var stream = new MemoryStream();
        var output = new CodedOutputStream(stream);
        all.WriteTo(output);
        // An unknown group, with a nested group inside it.
        output.WriteTag(99, WireFormat.WireType.StartGroup);
        // Groups carry no length, so the decoder has to follow nesting and match end tags by
        // number: 100 closes before 99.
        output.WriteTag(100, WireFormat.WireType.StartGroup);
        output.WriteTag(1, WireFormat.WireType.Varint);
        output.WriteInt32(1);
        output.WriteTag(100, WireFormat.WireType.EndGroup);
        output.WriteTag(99, WireFormat.WireType.EndGroup);
        // A known field with a wire type other than its own is an unknown field too.
        output.WriteTag(1, WireFormat.WireType.Fixed32);
        output.WriteFixed32(77);
        output.Flush();
        _lua.Decode("schematest.Known", stream.ToArray());
        Assert.True(_lua.True("m.i32 == 3 and m.text == 'kept'"));
        // Counting the keys of m shows that just i32 and text are there and that skipped fields
        // leave no entry behind.
        Assert.Equal(2, _lua.Host.Evaluate<long>("local n = 0 for _ in pairs(m) do n = n + 1 end return n"));
    }

    [Fact]
    public void Proto2_required_optional_defaults_and_groups()
    {
        // Extra is a proto2 group, delimited by start and end tags in place of a length, so this
        // covers groups that the schema does know.
        var seat = new Seat { Id = 7, Extra = new Seat.Types.Extra { Level = 3 } };
        seat.Scores.Add(1);
        _lua.Decode("schematest.legacy.Seat", seat);
        // An optional field has presence: absent reads as nil (its declared default is the generated class's to give).
        Assert.True(_lua.True("m.id == 7 and m.name == nil and m.extra.level == 3 and m.scores[1] == 1"));
        Assert.Equal(seat, _lua.Encode(Seat.Parser, "schematest.legacy.Seat", "m"));
        // An empty name given in the table is still a name: it is written, so HasName is true.
        // Leaving the key out is what makes the field absent.
        Assert.Equal("", _lua.Encode(Seat.Parser, "schematest.legacy.Seat", "{ id = 1, name = '' }").Name);
        Assert.True(_lua.Encode(Seat.Parser, "schematest.legacy.Seat", "{ id = 1, name = '' }").HasName);

        // The required check works in both directions, and the error gives the full path of the
        // missing field.
        Assert.Contains("schematest.legacy.Seat.id: required field missing", _lua.ErrorOf("pb.decode('schematest.legacy.Seat', '')"));
        Assert.Contains("schematest.legacy.Seat.id: required field missing", _lua.ErrorOf("pb.encode('schematest.legacy.Seat', { name = 'x' })"));
    }
}
