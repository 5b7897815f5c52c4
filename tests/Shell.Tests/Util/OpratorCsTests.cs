/*
 * Pins down the 32-bit integer helpers of OpratorCs with tables of inputs and results: hexadecimal
 * parsing, rule masks and bitwise operations.
 */
using Qmx.Shell.Util;

namespace Qmx.Shell.Tests.Util;

public class OpratorCsTests
{
    [Theory]
    [InlineData("FFFFFFFF", -1)]
    [InlineData("ffffffff", -1)]
    [InlineData("0xFFFFFFFF", -1)]
    [InlineData("0X10", 16)]
    [InlineData("7fffffff", int.MaxValue)]
    [InlineData("80000000", int.MinValue)]
    [InlineData("0", 0)]
    [InlineData("00000000A", 10)]
    public void HexInt32_parses_32_bit_hexadecimal(string text, int expected)
    {
        // The digits are read as a bit pattern, so 80000000 gives int.MinValue. Leading zeros do
        // not count towards the 32 bits.
        Assert.Equal(expected, OpratorCs.HexInt32(text));
    }

    [Theory]
    [InlineData("xyz")]
    [InlineData("")]
    [InlineData("0x")]
    [InlineData("-1")]
    [InlineData(" 1F")]
    [InlineData("100000000")]   // 33 bits
    [InlineData(null)]
    public void HexInt32_refuses_text_that_is_not_a_32_bit_hexadecimal_number(string? text)
    {
        // Null is refused with the same exception as malformed text, and the message names the
        // function.
        var error = Assert.Throws<FormatException>(() => OpratorCs.HexInt32(text));
        Assert.Contains("HexInt32", error.Message);
    }

    [Theory]
    [InlineData(7, 5, true)]
    [InlineData(5, 7, false)]
    [InlineData(0, 0, true)]
    [InlineData(12345, 0, true)]
    [InlineData(-1, 0, true)]
    [InlineData(-1, int.MinValue, true)]
    [InlineData(int.MaxValue, int.MinValue, false)]
    [InlineData(0b1010, 0b0010, true)]
    [InlineData(0b1010, 0b0110, false)]
    public void HasRule_is_true_when_every_rule_bit_is_in_way(int way, int rule, bool expected)
    {
        // Rule bits are compared as a mask: 1010 and 0110 share only 0010, so the result is false.
        // A rule of 0 asks for nothing and holds for any way.
        Assert.Equal(expected, OpratorCs.HasRule(way, rule));
    }

    [Theory]
    [InlineData(0b1100, 0b1010, 0b1110, 0b1000)]
    [InlineData(-1, 0, -1, 0)]
    [InlineData(int.MinValue, 1, int.MinValue | 1, 0)]
    public void Bit_operations_are_32_bit(int a, int b, int or, int and)
    {
        Assert.Equal(or, OpratorCs.BitOr32(a, b));
        Assert.Equal(and, OpratorCs.BitAnd32(a, b));
    }
}
