using Qmx.Shell.Util;

namespace Qmx.Shell.Tests.Util;

public class ToolsTests
{
    [Theory]
    [InlineData("11010519491231002X", true)]   // upper-case check character
    [InlineData("11010519491231002x", true)]   // lower-case check character
    [InlineData("440304199001011233", true)]
    [InlineData("110105200002291235", true)]   // 29 February of a leap year
    [InlineData("910000200002290015", true)]   // region 91 holds a name
    [InlineData("440304199001011234", false)]  // wrong check digit
    [InlineData("11010519491231002Y", false)]  // check character neither digit nor X
    [InlineData("990105194912310023", false)]  // region 99 is beyond the table, check digit right
    [InlineData("160105194912310020", false)]  // region 16 is a gap in the table
    [InlineData("110105190002290012", false)]  // 1900 is not a leap year
    [InlineData("110105199013011234", false)]  // month 13
    [InlineData("11010519491231002", false)]   // 17 characters
    [InlineData("440304199001011233\n", false)] // a trailing line break is not part of a number
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsIDcard_checks_shape_region_date_and_check_digit(string? id, bool expected)
    {
        Assert.Equal(expected, Tools.IsIDcard(id));
    }

    [Fact]
    public void IsIDcard_refuses_a_valid_15_digit_number_that_CheckCidInfo15_accepts()
    {
        const string old = "110105491231002";
        Assert.True(Tools.CheckCidInfo15(old));
        Assert.False(Tools.IsIDcard(old));
    }

    [Fact]
    public void Non_ascii_digits_are_not_digits()
    {
        // Arabic-Indic digits are "digits" to .NET's default \d; they must not pass as a number.
        Assert.False(Tools.IsIDcard("١١٠١٠٥١٩٤٩١٢٣١٠٠٢X"));
        Assert.False(Tools.boolIsPostalcode("١٢٣٤٥٦"));
        Assert.False(Tools.IsHandset("١٣٨٠٠١٣٨٠٠٠"));
    }

    [Theory]
    [InlineData("110105491231002", true)]
    [InlineData("110105000229123", true)]      // 00 reads as 2000, a leap year
    [InlineData("110105010229123", false)]     // 2001-02-29
    [InlineData("990105491231002", false)]     // region
    [InlineData("110105491232002", false)]     // day 32
    [InlineData("11010549123100", false)]      // 14 digits
    [InlineData("11010549123100X", false)]
    public void CheckCidInfo15_checks_shape_region_and_date(string cid, bool expected)
    {
        Assert.Equal(expected, Tools.CheckCidInfo15(cid));
    }

    [Theory]
    [InlineData("13800138000", true)]
    [InlineData("8613800138000", true)]
    [InlineData("013800138000", true)]
    [InlineData("1795113800138000", true)]
    [InlineData("14500000000", true)]
    [InlineData("14700000000", true)]
    [InlineData("17300000000", true)]
    [InlineData("15400000000", false)]         // 154 is not a mobile block
    [InlineData("14600000000", false)]
    [InlineData("17200000000", false)]
    [InlineData("1380013800", false)]          // 10 digits
    [InlineData("138001380001", false)]        // 12 digits
    [InlineData("+8613800138000", false)]
    [InlineData("13800138000\n", false)]
    public void IsHandset(string number, bool expected)
    {
        Assert.Equal(expected, Tools.IsHandset(number));
    }

    [Theory]
    [InlineData("010-12345678", true)]
    [InlineData("0755-1234567", true)]
    [InlineData("123456", true)]
    [InlineData("12345", false)]
    [InlineData("123456789", false)]
    [InlineData("01-123456", false)]
    [InlineData("01234-123456", false)]
    public void IsTelephone(string number, bool expected)
    {
        Assert.Equal(expected, Tools.IsTelephone(number));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("0123456789", true)]
    [InlineData("12a", false)]
    [InlineData("-1", false)]
    [InlineData(null, false)]
    public void IsNumber(string? text, bool expected)
    {
        Assert.Equal(expected, Tools.IsNumber(text));
    }

    [Theory]
    [InlineData("100871", true)]
    [InlineData("10087", false)]
    [InlineData("1008711", false)]
    [InlineData("10087a", false)]
    public void boolIsPostalcode(string text, bool expected)
    {
        Assert.Equal(expected, Tools.boolIsPostalcode(text));
    }

    [Theory]
    [InlineData("abcdefgh", false)]            // eight letters, no digit
    [InlineData("12345678", false)]            // eight digits, no letter
    [InlineData("1234567a", true)]             // seven digits and one letter
    [InlineData("a1b2c3", false)]              // too short
    [InlineData("a1234567890123456789", true)] // 20 characters
    [InlineData("a12345678901234567890", false)] // 21 characters
    [InlineData("密码密码密码12ab", true)]        // any characters, as long as a digit and an ASCII letter are there
    [InlineData("密码密码密码密码12", false)]      // no ASCII letter
    [InlineData("abcd\n1234", false)]          // a line break is not a password character
    public void Qmx_IsNumberAndLetter(string text, bool expected)
    {
        Assert.Equal(expected, Tools.Qmx_IsNumberAndLetter(text));
    }
}
