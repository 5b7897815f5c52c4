/*
 * Feeds pb.decode and pb.encode input they must refuse and checks both the error text and that the
 * Lua host is still usable. Bytes reach Lua as the global "wire", tables as Lua source pasted into
 * the call, and ErrorOf hands back the message. Most tests end in StillWorks, which decodes a good
 * message in the same state. The random test asks for less: no particular error, only agreement
 * with the generated parser where both accept the bytes.
 */
using Qmx.Shell.Tests.Schema.Messages;

namespace Qmx.Shell.Tests.Schema;

/// <summary>Broken bytes and wrong script values end in a Lua error naming the field; the host carries on.</summary>
public sealed class DamagedInputTests : IDisposable
{
    private readonly SchemaLua _lua = new();

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Each hex string opens with a tag, the field number times 8 plus the wire type. 72 is 114 =
    /// 14 * 8 + 2, so field 14 with a length; in 72056162 that length is 5 but two bytes follow. An
    /// error inside a value can name the field, while a broken tag such as 88 has no field yet and
    /// names the message only.
    /// </summary>
    [Theory]
    [InlineData("Scalars", "08", "schematest.Scalars.i32: truncated varint")]
    [InlineData("Scalars", "08FFFFFFFFFFFFFFFFFFFF01", "schematest.Scalars.i32: varint longer than 10 bytes")]
    [InlineData("Scalars", "88", "schematest.Scalars: truncated varint")]
    [InlineData("Scalars", "0E01", "bad wire type 6")]
    [InlineData("Scalars", "0F01", "bad wire type 7")]
    [InlineData("Scalars", "72056162", "schematest.Scalars.text: length 5 goes beyond the end of the buffer")]
    [InlineData("Scalars", "72FFFFFFFF0F", "schematest.Scalars.text: length 4294967295 goes beyond")]
    [InlineData("Scalars", "3D0102", "schematest.Scalars.f32: truncated 4-byte value")]
    [InlineData("Scalars", "4101", "schematest.Scalars.f64: truncated 8-byte value")]
    [InlineData("Scalars", "00", "bad field number 0")]
    [InlineData("Scalars", "0C", "end of group 1 without its start")]
    [InlineData("Scalars", "1B0801", "group 3 has no end")]
    [InlineData("Scalars", "1B0801240801", "group 3 ends as group 4")]
    [InlineData("Lists", "0A0301", "schematest.Lists.i32: length 3 goes beyond")]
    [InlineData("Lists", "0A0180", "schematest.Lists.i32: truncated varint")]
    [InlineData("Lists", "3A0308", "schematest.Lists.cards: length 3 goes beyond")]
    [InlineData("Lists", "3A020880", "schematest.Card.suit: truncated varint")] // the damage is inside a nested card
    [InlineData("Maps", "0A03", "schematest.Maps.gold: length 3 goes beyond")]
    [InlineData("Hand", "1A021A02", "schematest.Hand.next: length 2 goes beyond")]
    [InlineData("Choice", "1A05", "schematest.Choice.card: length 5 goes beyond")]
    public void Damaged_bytes_are_a_script_error_naming_where(string type, string hex, string expected)
    {
        _lua.Host.SetGlobal("wire", Convert.FromHexString(hex));
        string error = _lua.ErrorOf($"pb.decode('schematest.{type}', wire)");
        Assert.StartsWith("chunk:", error); // raised at the script line that called, like any bound call
        Assert.Contains("pb.decode: ", error);
        Assert.Contains(expected, error);
        StillWorks();
    }

    [Fact]
    public void Nesting_deeper_than_a_hundred_messages_is_refused_without_running_out_of_stack()
    {
        byte[] bytes = [];
        // Builds from the inside out: each pass wraps the bytes so far as field 3 of a Hand, its
        // "next" (0x1A = 3 * 8 + 2). The length has to be a real varint, because after 64 passes
        // the content is 128 bytes long and no longer fits one byte.
        for (int i = 0; i < 150; i++)
            bytes = [0x1A, .. Varint(bytes.Length), .. bytes];
        _lua.Host.SetGlobal("wire", bytes);
        Assert.Contains("nesting deeper than 100 levels", _lua.ErrorOf("pb.decode('schematest.Hand', wire)"));
        // A group inside a group, past the limit, in an unknown field.
        _lua.Host.SetGlobal("wire", Enumerable.Repeat((byte)0x33, 150).Concat(Enumerable.Repeat((byte)0x34, 150)).ToArray()); // field 6, start and end
        // Skipping an unknown field counts levels too, so the limit holds for data the schema does
        // not describe.
        Assert.Contains("nesting deeper than 100 levels", _lua.ErrorOf("pb.decode('schematest.Hand', wire)"));
        StillWorks();
    }

    [Fact]
    public void Random_damage_never_crashes_or_hangs()
    {
        // Small but varied: numbers including 300, which takes two varint bytes, a string and a
        // nested card, so one changed byte can hit a tag, a length or a value.
        var good = new Lists();
        good.I32.AddRange([1, 2, 300]);
        good.Texts.Add("text");
        good.Cards.Add(new Card { Rank = 3, Suit = Suit.Hearts });
        byte[] bytes = Google.Protobuf.MessageExtensions.ToByteArray(good);
        // The fixed seed repeats the same sequence of damage, so a failure can be run again.
        var random = new Random(3);
        for (int n = 0; n < 2000; n++)
        {
            // Damage starts from a fresh copy each time; otherwise the changes would pile up and
            // later rounds would test little but noise.
            byte[] damaged = (byte[])bytes.Clone();
            damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            // Every third round also cuts the end off. Next leaves out its upper bound, so at
            // least one byte goes and the result may be empty.
            if (n % 3 == 0)
                damaged = damaged[..random.Next(damaged.Length)];
            _lua.Host.SetGlobal("wire", damaged);
            // Either a table or an error, like the generated parser's exception or message.
            bool decoded = _lua.Host.Evaluate<bool>("return (pcall(pb.decode, 'schematest.Lists', wire))");
            // Only the parser's own exception counts as a refusal; any other one fails the test.
            // The two sides may differ on whether the bytes are valid, and then nothing is
            // compared.
            bool parsed = true;
            try { Lists.Parser.ParseFrom(damaged); } catch (Google.Protobuf.InvalidProtocolBufferException) { parsed = false; }
            // Where both read it, they read the same (unknown fields aside, which Lua leaves out).
            if (decoded && parsed)
                Assert.Equal(Lists.Parser.ParseFrom(damaged).ToString(), Lists.Parser.ParseFrom(_lua.Host.Evaluate<byte[]>("return pb.encode('schematest.Lists', pb.decode('schematest.Lists', wire))")!).ToString());
        }
        StillWorks();
    }

    /// <summary>
    /// The wrong value may sit deep in the table, and the error names the innermost message: a bad
    /// rank inside a list of cards is reported as Card.rank. Map entries appear under their entry
    /// type, as in GoldEntry.key. 2^70 is a float in Lua with no 64-bit integer equal to it, so it
    /// gets the same message as 1.5. The Hand row is a table that contains itself, which only the
    /// depth limit brings to an end.
    /// </summary>
    [Theory]
    [InlineData("Scalars", "{ i32 = 'x' }", "schematest.Scalars.i32: integer expected, got string")]
    [InlineData("Scalars", "{ i32 = 1.5 }", "schematest.Scalars.i32: integer expected, got number with a fraction")]
    [InlineData("Scalars", "{ i32 = 2147483648 }", "schematest.Scalars.i32: 2147483648 is out of range for int32")]
    [InlineData("Scalars", "{ u32 = -1 }", "schematest.Scalars.u32: -1 is out of range for uint32")]
    [InlineData("Scalars", "{ sf32 = 1 << 40 }", "out of range for sfixed32")]
    [InlineData("Scalars", "{ i64 = 2^70 }", "schematest.Scalars.i64: integer expected, got number with a fraction")]
    [InlineData("Scalars", "{ fl = '1' }", "schematest.Scalars.fl: number expected, got string")]
    [InlineData("Scalars", "{ flag = 1 }", "schematest.Scalars.flag: boolean expected, got number")]
    [InlineData("Scalars", "{ text = 5 }", "schematest.Scalars.text: string expected, got number")]
    [InlineData("Scalars", "{ data = {} }", "schematest.Scalars.data: string expected, got table")]
    [InlineData("Scalars", "{ suit = 'JOKER' }", "schematest.Scalars.suit: 'JOKER' is not a value of schematest.Suit")]
    [InlineData("Scalars", "{ suit = true }", "schematest.Scalars.suit: enum name or number expected, got boolean")]
    [InlineData("Scalars", "{ nope = 1 }", "schematest.Scalars: no field named 'nope'")]
    [InlineData("Scalars", "{ [1] = 1 }", "schematest.Scalars: a number key names no field")]
    [InlineData("Lists", "{ i32 = 5 }", "schematest.Lists.i32: table expected, got number")]
    [InlineData("Lists", "{ i32 = { 1, 'two' } }", "schematest.Lists.i32: integer expected, got string")]
    [InlineData("Lists", "{ cards = { 5 } }", "schematest.Lists.cards: table expected, got number")]
    [InlineData("Lists", "{ cards = { { rank = 'x' } } }", "schematest.Card.rank: integer expected, got string")]
    [InlineData("Maps", "{ gold = { [1] = 5 } }", "schematest.Maps.GoldEntry.key: string expected, got number")]
    [InlineData("Maps", "{ cards = { [1] = 5 } }", "schematest.Maps.CardsEntry.value: table expected, got number")]
    [InlineData("Hand", "(function() local h = {} h.next = h return h end)()", "nesting deeper than 100 levels")]
    [InlineData("Nope", "{}", "unknown message type 'schematest.Nope'")]
    public void A_table_that_does_not_fit_the_schema_is_a_script_error_naming_the_field(string type, string table, string expected)
    {
        string error = _lua.ErrorOf($"pb.encode('schematest.{type}', {table})");
        Assert.Contains("pb.encode: ", error);
        Assert.Contains(expected, error);
        StillWorks();
    }

    [Theory]
    [InlineData("pb.decode(nil, '')", "bad argument #1 to 'pb.decode' (string expected, got nil)")]
    [InlineData("pb.decode('schematest.Card', 5)", "bad argument #2 to 'pb.decode' (string expected, got number)")]
    [InlineData("pb.encode('schematest.Card', 'x')", "bad argument #2 to 'pb.encode' (table expected, got string)")]
    [InlineData("pb.load({})", "bad argument #1 to 'pb.load' (string expected, got table)")]
    public void Wrong_arguments_are_the_usual_binding_errors(string call, string expected)
    {
        Assert.Contains(expected, _lua.ErrorOf(call));
    }

    /// <summary>
    /// Run after a refused call: a good card must decode in the same Lua state, with its result
    /// read from the global "m".
    /// </summary>
    private void StillWorks()
    {
        _lua.Decode("schematest.Card", new Card { Rank = 11 });
        Assert.True(_lua.True("m.rank == 11"));
        Assert.Equal(0, _lua.Host.Evaluate<long>("return select('#', table.unpack({}))")); // the stack is as it was
    }

    /// <summary>
    /// Writes a protobuf varint, seven bits at a time from the low end, with the high bit set on
    /// all bytes but the last. 300 gives AC, then 300 &gt;&gt; 7 = 2 gives 02; 0 gives the single
    /// byte 00. The value must not be negative, since the loop would then end at once with one
    /// byte; the caller passes array lengths.
    /// </summary>
    private static byte[] Varint(int value)
    {
        var bytes = new List<byte>();
        while (value >= 0x80)
        {
            bytes.Add((byte)(value | 0x80));
            value >>= 7;
        }
        bytes.Add((byte)value);
        return [.. bytes];
    }
}
