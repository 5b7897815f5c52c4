/*
 * Runs small Lua expressions in a host with the compatibility option on and compares the text of
 * each result with a fixed expectation. The bit and bit32 tables differ mainly in how they read
 * the same 32 bits: bor(0x80000000, 1) is -2147483647 in the signed bit library and 2147483649 in
 * the unsigned bit32. Further tests cover refused arguments, the old global functions, and hosts
 * made without the option, which must lack the old names. The last test opens the compatibility by
 * hand, twice, on one host.
 */
namespace Qmx.Scripting.Tests.Host;

/// <summary>
/// The Lua 5.1/5.2 compatibility globals and libraries, against the values Lua 5.1, LuaBitOp and
/// Lua 5.2's bit32 give. Results are compared as tostring texts, so an integer and a float differ.
/// </summary>
public sealed class Lua51CompatibilityTests : IDisposable
{
    /// <summary>
    /// The compatibility is switched on at construction. These tests call into the host directly,
    /// so it is kept from installing itself as the callback target.
    /// </summary>
    private readonly LuaHost _host = new(new LuaHostOptions { Lua51Compatibility = true, InstallAsCallbackTarget = false });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Wraps the expression in Lua's tostring, which keeps the number's subtype visible:
    /// math.pow(2, 10) gives 1024.0, a float, while math.mod(7, 3) gives 1, an integer. The text is
    /// pasted in as an argument, so it must be an expression and not a statement.
    /// </summary>
    private string Show(string expression) => _host.Evaluate<string>("return tostring(" + expression + ")")!;

    // LuaBitOp: signed 32-bit results, shift counts taken modulo 32.
    [Theory]
    [InlineData("bit.tobit(0xffffffff)", "-1")]
    [InlineData("bit.tobit(0x80000000)", "-2147483648")]
    [InlineData("bit.tobit(2^32 + 5)", "5")]
    [InlineData("bit.tobit(-1)", "-1")]
    [InlineData("bit.tobit(3.0)", "3")]
    [InlineData("bit.tobit('12')", "12")]
    [InlineData("bit.tohex(-1)", "ffffffff")]
    [InlineData("bit.tohex(255)", "000000ff")]
    [InlineData("bit.tohex(255, 2)", "ff")]
    [InlineData("bit.tohex(255, -4)", "00FF")]
    [InlineData("bit.tohex(0x12345678, 4)", "5678")]
    [InlineData("bit.tohex(1, 12)", "00000001")]
    [InlineData("bit.bnot(0)", "-1")]
    [InlineData("bit.bnot(-1)", "0")]
    [InlineData("bit.bnot(0x12345678)", "-305419897")]
    [InlineData("bit.band(0x12345678, 0xff)", "120")]
    [InlineData("bit.band(-1, 0xffffffff)", "-1")]
    [InlineData("bit.band(7)", "7")]
    [InlineData("bit.bor(1, 2, 4, 8)", "15")]
    [InlineData("bit.bor(0x80000000, 1)", "-2147483647")]
    [InlineData("bit.bxor(0xa5a5a5a5, 0x5a5a5a5a)", "-1")]
    [InlineData("bit.bxor(7, 2)", "5")]
    [InlineData("bit.lshift(1, 31)", "-2147483648")]
    [InlineData("bit.lshift(1, 32)", "1")]
    [InlineData("bit.lshift(0xff, 8)", "65280")]
    [InlineData("bit.rshift(-1, 28)", "15")]
    [InlineData("bit.rshift(-256, 4)", "268435440")]
    [InlineData("bit.arshift(-256, 4)", "-16")]
    [InlineData("bit.arshift(0x80000000, 31)", "-1")]
    [InlineData("bit.arshift(256, 4)", "16")]
    [InlineData("bit.rol(0x12345678, 8)", "878082066")]
    [InlineData("bit.ror(0x12345678, 8)", "2014458966")]
    [InlineData("bit.bswap(0x12345678)", "2018915346")]
    [InlineData("bit.band(3.0, 1)", "1")]
    [InlineData("bit.lshift(1.0, 4.0)", "16")]
    public void Bit_gives_what_LuaBitOp_gives(string expression, string expected) =>
        Assert.Equal(expected, Show(expression));

    // Lua 5.2's bit32: unsigned 32-bit results; displacements past 31 bits shift everything out.
    [Theory]
    [InlineData("bit32.band(-1)", "4294967295")]
    [InlineData("bit32.band()", "4294967295")]
    [InlineData("bit32.bor()", "0")]
    [InlineData("bit32.bxor()", "0")]
    [InlineData("bit32.band(0xff00, 0x0ff0)", "3840")]
    [InlineData("bit32.bor(0x80000000, 1)", "2147483649")]
    [InlineData("bit32.bxor(-1, 1)", "4294967294")]
    [InlineData("bit32.bnot(0)", "4294967295")]
    [InlineData("bit32.bnot(-1)", "0")]
    [InlineData("bit32.btest(1, 2)", "false")]
    [InlineData("bit32.btest(3, 2)", "true")]
    [InlineData("bit32.btest()", "true")]
    [InlineData("bit32.lshift(1, 31)", "2147483648")]
    [InlineData("bit32.lshift(1, 32)", "0")]
    [InlineData("bit32.lshift(0xff, -4)", "15")]
    [InlineData("bit32.rshift(-1, 28)", "15")]
    [InlineData("bit32.rshift(1, -3)", "8")]
    [InlineData("bit32.rshift(-1, 32)", "0")]
    [InlineData("bit32.arshift(-256, 4)", "4294967280")]
    [InlineData("bit32.arshift(256, 4)", "16")]
    [InlineData("bit32.arshift(-1, 40)", "4294967295")]
    [InlineData("bit32.arshift(0x80000000, -1)", "0")]
    [InlineData("bit32.arshift(1, -2)", "4")]
    [InlineData("bit32.lrotate(0x80000001, 1)", "3")]
    [InlineData("bit32.lrotate(0x12345678, 36)", "591751041")]
    [InlineData("bit32.lrotate(1, -1)", "2147483648")]
    [InlineData("bit32.rrotate(1, 1)", "2147483648")]
    [InlineData("bit32.rrotate(0x12345678, 8)", "2014458966")]
    [InlineData("bit32.extract(0xABCD, 4, 8)", "188")]
    [InlineData("bit32.extract(0x80000000, 31)", "1")]
    [InlineData("bit32.extract(-1, 0, 32)", "4294967295")]
    [InlineData("bit32.replace(0, 0xF, 4, 4)", "240")]
    [InlineData("bit32.replace(-1, 0, 0, 8)", "4294967040")]
    [InlineData("bit32.replace(0x12345678, 0xAB, 8, 8)", "305441656")]
    [InlineData("bit32.band(2^32 + 3, 1)", "1")]
    [InlineData("bit32.extract(0xff, 4.0, 2.0)", "3")]
    public void Bit32_gives_what_Lua_5_2_gives(string expression, string expected) =>
        Assert.Equal(expected, Show(expression));

    /// <summary>
    /// Each message names the argument's position and the function as the script knows it. A string
    /// that reads as a number is accepted elsewhere ('12' gives 12), so only 'x' is refused here,
    /// and a missing argument is reported as no value, not nil. extract(1, 30, 4) asks for bits 30
    /// to 33, past the top bit 31; position and width are wrong only together, so that message
    /// names no argument.
    /// </summary>
    [Theory]
    [InlineData("bit.band(1.5)", "bad argument #1 to 'band' (number has no integer representation)")]
    [InlineData("bit32.band(1, 0.5)", "bad argument #2 to 'band' (number has no integer representation)")]
    [InlineData("bit.lshift(1, 0.5)", "bad argument #2 to 'lshift' (number has no integer representation)")]
    [InlineData("bit.tobit('x')", "bad argument #1 to 'tobit' (number expected, got string)")]
    [InlineData("bit.tobit()", "bad argument #1 to 'tobit' (number expected, got no value)")]
    [InlineData("bit32.extract(1, 30, 4)", "trying to access non-existent bits")]
    [InlineData("bit32.extract(1, -1)", "bad argument #2 to 'extract' (field cannot be negative)")]
    [InlineData("bit32.replace(1, 1, 0, 0)", "bad argument #4 to 'replace' (width must be positive)")]
    [InlineData("table.getn(nil)", "bad argument #1 to 'getn' (table expected, got nil)")]
    [InlineData("loadstring(42)", "bad argument #1 to 'loadstring' (string expected, got number)")]
    public void Bad_arguments_are_refused_at_the_calling_line(string call, string message)
    {
        var e = Assert.Throws<ScriptException>(() => _host.DoString("local x = 1\n" + call, "old.lua"));
        Assert.Contains("old.lua:2: " + message, e.Message);
    }

    /// <summary>
    /// getn ignores __len, so an empty table whose metamethod says 9 still gives 0. maxn looks at
    /// every numeric key, not just the sequence: 10 wins over 2.5, a lone 1.5 counts, and negative
    /// keys never bring the result below 0. math.mod takes the sign of the dividend, so -7 and 3
    /// give -1 where Lua's % operator gives 2; mod by zero gives NaN, seen as v ~= v. loadstring
    /// returns nil and a message instead of raising an error, and it turns down the binary chunk
    /// that string.dump makes.
    /// </summary>
    [Theory]
    [InlineData("table.concat({unpack({1, 2, 3})}, ',')", "1,2,3")]
    [InlineData("table.concat({unpack({1, 2, 3}, 2)}, ',')", "2,3")]
    [InlineData("unpack == table.unpack", "true")]
    [InlineData("loadstring('return 1 + 1')()", "2")]
    [InlineData("loadstring('x =') == nil", "true")]
    [InlineData("select(2, loadstring(string.dump(function() end))):find('binary') ~= nil", "true")]
    [InlineData("table.getn({1, 2, 3})", "3")]
    [InlineData("table.getn(setmetatable({}, {__len = function() return 9 end}))", "0")]
    [InlineData("table.maxn({1, 2, [10] = 3, [2.5] = 1, x = 4})", "10")]
    [InlineData("table.maxn({})", "0")]
    [InlineData("table.maxn({[1.5] = true, [-3] = true})", "1.5")]
    [InlineData("math.pow(2, 10)", "1024.0")]
    [InlineData("math.pow(4, 0.5)", "2.0")]
    [InlineData("math.mod(7, 3)", "1")]
    [InlineData("math.mod(-7, 3)", "-1")]
    [InlineData("math.mod(7.5, 2)", "1.5")]
    [InlineData("(function() local v = math.mod(1, 0) return v ~= v end)()", "true")]
    [InlineData("(function() local s = '' for d in string.gfind('a1b22c3', '%d+') do s = s .. d .. ';' end return s end)()", "1;22;3;")]
    [InlineData("require('bit') == bit and require('bit32') == bit32", "true")]
    public void The_old_globals_behave_as_in_Lua_5_1(string expression, string expected) =>
        Assert.Equal(expected, Show(expression));

    [Theory]
    [InlineData("unpack")]
    [InlineData("loadstring")]
    [InlineData("bit")]
    [InlineData("bit32")]
    [InlineData("table.getn")]
    [InlineData("table.maxn")]
    [InlineData("math.pow")]
    [InlineData("math.mod")]
    [InlineData("string.gfind")]
    [InlineData("setfenv")]
    [InlineData("module")]
    public void Without_the_option_the_old_names_are_absent(string name)
    {
        // Only a second host without the option can show the absence, as _host has the old names.
        using var plain = new LuaHost(new LuaHostOptions { InstallAsCallbackTarget = false });
        Assert.False(plain.HasLua51Compatibility);
        // The dotted names index library tables that exist in 5.4 as well, so a missing field
        // reads as nil and raises no error.
        Assert.True(plain.Evaluate<bool>("return " + name + " == nil"));
        // These two names are missing even with the compatibility on, so both hosts are checked
        // for them.
        if (name is "setfenv" or "module")
            Assert.True(_host.Evaluate<bool>("return " + name + " == nil"), name + " is not offered by the compatibility either");
    }

    // The 5.4 libraries already take a float with an integral value wherever they want an integer,
    // with or without the compatibility; only fractions are refused.
    [Theory]
    [InlineData("string.rep('ab', 2.0)", "abab")]
    [InlineData("('hello'):sub(2.0, 3.0)", "el")]
    [InlineData("string.char(72.0, 105.0)", "Hi")]
    [InlineData("string.byte('A', 1.0)", "65")]
    [InlineData("string.format('%d', 3.0)", "3")]
    [InlineData("table.concat({1, 2, 3}, ',', 2.0)", "2,3")]
    [InlineData("select(2.0, 'a', 'b')", "b")]
    [InlineData("utf8.char(72.0)", "H")]
    [InlineData("math.random(3.0, 3.0)", "3")]
    [InlineData("(function() local t = {'b'} table.insert(t, 1.0, 'a') return t[1] .. t[2] end)()", "ab")]
    [InlineData("table.concat({table.unpack({1, 2, 3}, 2.0, 3.0)}, ',')", "2,3")]
    public void Standard_integer_arguments_take_integral_floats(string expression, string expected)
    {
        using var plain = new LuaHost(new LuaHostOptions { InstallAsCallbackTarget = false });
        // This builds the same tostring text as Show, so one expected string serves both hosts.
        // The random case stays predictable because the range 3 to 3 holds a single value.
        Assert.Equal(expected, plain.Evaluate<string>("return tostring(" + expression + ")"));
        Assert.Equal(expected, Show(expression));
    }

    [Fact]
    public void A_fraction_stays_refused_by_the_standard_libraries()
    {
        // This runs on the host with the compatibility, which shows that opening it does not make
        // the standard libraries round 2.5 or cut it off.
        var e = Assert.Throws<ScriptException>(() => _host.DoString("return string.rep('a', 2.5)"));
        Assert.Contains("number has no integer representation", e.Message);
    }

    [Fact]
    public void Opening_twice_keeps_the_libraries_the_scripts_hold()
    {
        using var host = new LuaHost(new LuaHostOptions { InstallAsCallbackTarget = false });
        // The option was left off, so this call is the first opening and creates the bit table
        // that the script then holds and extends.
        host.OpenLua51Compatibility();
        host.DoString("held = bit; bit.extra = 1");
        host.OpenLua51Compatibility();
        Assert.True(host.HasLua51Compatibility);
        // Had the second opening built a new bit table, held would refer to the old one and the
        // extra field would be gone; either makes the expression false.
        Assert.True(host.Evaluate<bool>("return bit == held and bit.extra == 1"));
    }
}
