using Qmx.Shell.ScriptApi.Game;

namespace Qmx.Shell.Tests.GameApi;

public class ToNumberTests
{
    [Theory]
    [InlineData(1234, 1, 4)]
    [InlineData(1234, 2, 3)]
    [InlineData(1234, 3, 2)]
    [InlineData(1234, 4, 1)]
    [InlineData(1234, 5, 0)]
    [InlineData(1234, 0, 0)]
    [InlineData(1234, -3, 0)]
    [InlineData(-1234, 1, -4)]                // a negative number gives the digit negated
    [InlineData(-1234, 3, -2)]
    [InlineData(87654321, 8, 8)]
    [InlineData(987654321, 9, 9)]             // past 32 bits in the middle of the computation
    [InlineData(2147483647, 9, 1)]
    [InlineData(2147483647, 10, 2)]           // 10 to the power 10 does not fit in 32 bits
    [InlineData(-2147483648, 10, -2)]
    [InlineData(-2147483648, 1, -8)]
    [InlineData(2147483647, 11, 0)]
    [InlineData(2147483647, 19, 0)]           // 10 to the power 19 would not fit even in 64 bits
    [InlineData(2147483647, int.MaxValue, 0)]
    public void Qmx_ToNumber_is_the_nth_digit_from_the_right(int num, int n, int expected)
    {
        Assert.Equal(expected, Qmx_GameAPI.Qmx_ToNumber(num, n));
    }
}
