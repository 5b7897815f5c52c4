/*
 * Sends scalar fields from generated C# messages into Lua and back. With builds a message with one
 * field set, Decode leaves its Lua table in the global "m", and the tests compare that with a Lua
 * literal before encoding again. Encoding is checked against the generated classes, as equal
 * messages or as identical bytes. Separate tests cover absent fields, a message with all kinds
 * set, enum numbers without a name, and floats given for integers.
 */
using Google.Protobuf;
using Qmx.Shell.Tests.Schema.Messages;

namespace Qmx.Shell.Tests.Schema;

/// <summary>Each scalar kind against the generated classes, both ways, through real Lua.</summary>
public sealed class ScalarFieldTests : IDisposable
{
    private readonly SchemaLua _lua = new();

    public void Dispose() => _lua.Dispose();

    /// <summary>A message with one field set by the generated class, and the Lua value that field reads as.</summary>
    private static Scalars With(string field) => field switch
    {
        "i32" => new Scalars { I32 = -5 },
        "i64" => new Scalars { I64 = -9_007_199_254_740_993 },           // beyond a double's integers
        "u32" => new Scalars { U32 = uint.MaxValue },
        "u64" => new Scalars { U64 = ulong.MaxValue },                    // the same 64 bits: -1 in Lua
        "s32" => new Scalars { S32 = int.MinValue },
        "s64" => new Scalars { S64 = long.MinValue },
        "f32" => new Scalars { F32 = uint.MaxValue },
        "f64" => new Scalars { F64 = 0x8000_0000_0000_0001 },
        "sf32" => new Scalars { Sf32 = -7 },
        "sf64" => new Scalars { Sf64 = long.MaxValue },
        "fl" => new Scalars { Fl = 1.5f },
        "db" => new Scalars { Db = -0.1 },
        "flag" => new Scalars { Flag = true },
        "text" => new Scalars { Text = "牌 ok" },
        "data" => new Scalars { Data = ByteString.CopyFrom(0, 255, 1) },
        "suit" => new Scalars { Suit = Suit.Hearts },
        "far" => new Scalars { Far = 12 },
        _ => throw new ArgumentOutOfRangeException(nameof(field)),
    };

    /// <summary>
    /// Each row names a field that With must know, the Lua literal it should equal and its Lua
    /// type. Unsigned 64-bit values keep their bits and turn signed: 0x8000000000000001 reads as
    /// math.mininteger + 1. The i64 value is one past 2^53 in size, so a detour through a double
    /// would change it. For fl, 1.5 is exact in both float and double; a value like 0.1 would not
    /// equal its literal after widening.
    /// </summary>
    [Theory]
    [InlineData("i32", "-5", "integer")]
    [InlineData("i64", "-9007199254740993", "integer")]
    [InlineData("u32", "4294967295", "integer")]
    [InlineData("u64", "-1", "integer")]
    [InlineData("s32", "-2147483648", "integer")]
    [InlineData("s64", "math.mininteger", "integer")]
    [InlineData("f32", "4294967295", "integer")]
    [InlineData("f64", "math.mininteger + 1", "integer")]
    [InlineData("sf32", "-7", "integer")]
    [InlineData("sf64", "math.maxinteger", "integer")]
    [InlineData("fl", "1.5", "float")]
    [InlineData("db", "-0.1", "float")]
    [InlineData("flag", "true", "boolean")]
    [InlineData("text", "'牌 ok'", "string")]
    [InlineData("data", "'\\0\\255\\1'", "string")]
    [InlineData("suit", "'HEARTS'", "string")]
    [InlineData("far", "12", "integer")]
    public void A_scalar_decodes_to_its_Lua_value_and_encodes_back_to_the_same_message(string field, string lua, string luaType)
    {
        var message = With(field);
        _lua.Decode("schematest.Scalars", message);
        Assert.True(_lua.True($"m.{field} == {lua}"), $"{field} read as {_lua.Host.Evaluate<string>($"return tostring(m.{field})")}");
        // type() says "number" for integers and floats alike; math.type tells them apart.
        string type = luaType is "integer" or "float" ? $"math.type(m.{field})" : $"type(m.{field})";
        Assert.Equal(luaType, _lua.Host.Evaluate<string>($"return {type}"));

        // Here the table holds one field written as a literal, so encoding is tested apart from
        // what decoding produced.
        Assert.Equal(message, _lua.Encode(Scalars.Parser, "schematest.Scalars", $"{{ {field} = {lua} }}"));
        // What Lua decoded (defaults filled in) encodes to the generated class's very bytes.
        Assert.Equal(message.ToByteArray(), _lua.Host.Evaluate<byte[]>("return pb.encode('schematest.Scalars', m)"));
    }

    [Fact]
    public void Absent_scalars_read_as_their_defaults_and_defaults_are_not_written()
    {
        // No bytes at all is a valid message with nothing set, yet each field asked for below must
        // have a value of the right type, not nil.
        _lua.Decode("schematest.Scalars", []);
        Assert.True(_lua.True("m.i32 == 0 and math.type(m.i64) == 'integer' and m.u64 == 0 and m.sf64 == 0 and m.far == 0"));
        Assert.True(_lua.True("m.fl == 0 and math.type(m.db) == 'float' and m.flag == false and m.text == '' and m.data == ''"));
        Assert.True(_lua.True("m.suit == 'SUIT_NONE'"));
        // "m" holds explicit defaults and the next table holds nothing; both must come out as zero
        // bytes.
        Assert.Empty(_lua.Host.Evaluate<byte[]>("return pb.encode('schematest.Scalars', m)")!);
        Assert.Empty(_lua.Host.Evaluate<byte[]>("return pb.encode('schematest.Scalars', {})")!);
    }

    [Fact]
    public void A_whole_message_of_every_kind_goes_both_ways()
    {
        // Extremes are chosen where the encoding changes shape: a negative int32 takes a ten-byte
        // varint, and 300 characters or 200 bytes need a two-byte length. The top bit alone in U64
        // reads as math.mininteger.
        var all = new Scalars
        {
            I32 = int.MinValue, I64 = long.MaxValue, U32 = 7, U64 = 1UL << 63, S32 = -1, S64 = 1, F32 = 3, F64 = 4, Sf32 = int.MaxValue,
            Sf64 = -2, Fl = -2.25f, Db = double.MaxValue, Flag = true, Text = new string('x', 300), Data = ByteString.CopyFrom(new byte[200]),
            Suit = Suit.Diamonds, Far = -1,
        };
        _lua.Decode("schematest.Scalars", all);
        Assert.True(_lua.True("m.u64 == math.mininteger and m.i64 == math.maxinteger and #m.text == 300 and #m.data == 200"));
        Assert.Equal(all.ToByteArray(), _lua.Host.Evaluate<byte[]>("return pb.encode('schematest.Scalars', m)"));
    }

    [Fact]
    public void Enums_decode_to_names_keep_numbers_they_do_not_name_and_encode_from_either()
    {
        // Suit has no name for 42, so Lua gets the number itself, and encoding "m" again must not
        // lose it.
        _lua.Decode("schematest.Scalars", new Scalars { Suit = (Suit)42 });
        Assert.True(_lua.True("m.suit == 42"));
        Assert.Equal((Suit)42, _lua.Encode(Scalars.Parser, "schematest.Scalars", "m").Suit);
        // 3 is the number of Clubs, so a known value may be given as a number even though decoding
        // would return its name.
        Assert.Equal(Suit.Clubs, _lua.Encode(Scalars.Parser, "schematest.Scalars", "{ suit = 3 }").Suit);
        Assert.Equal(Suit.Spades, _lua.Encode(Scalars.Parser, "schematest.Scalars", "{ suit = 'SPADES' }").Suit);
    }

    [Fact]
    public void Integral_floats_are_taken_for_integer_fields()
    {
        // 3.0 is a float to Lua but has an exact integer value, so an integer field accepts it; a
        // value with a fraction is refused. The next check goes the other way, an integer given to
        // a float field.
        Assert.Equal(3, _lua.Encode(Scalars.Parser, "schematest.Scalars", "{ i32 = 3.0, fl = 2 }").I32);
        Assert.Equal(2f, _lua.Encode(Scalars.Parser, "schematest.Scalars", "{ fl = 2 }").Fl);
    }
}
