using System.Globalization;
using Qmx.Scripting;

namespace Qmx.Shell.Util;

/// <summary>32-bit bit operations and hexadecimal parsing, which the script language lacks.</summary>
[ScriptFacing]
public static class OpratorCs
{
    public static int BitOr32(int a, int b) => a | b;

    public static int BitAnd32(int a, int b) => a & b;

    /// <summary>
    /// Parses a hexadecimal 32-bit number with an optional "0x" prefix; "FFFFFFFF" is -1.
    /// Text that is not hexadecimal, or does not fit in 32 bits, is an error for the calling script.
    /// </summary>
    public static int HexInt32(string? val)
    {
        var digits = val.AsSpan();
        if (digits.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
            digits = digits[2..];
        if (digits.IsEmpty || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"HexInt32: '{val}' is not a hexadecimal 32-bit number");
        return unchecked((int)value);
    }

    /// <summary>Whether every bit set in <paramref name="rule"/> is also set in <paramref name="way"/>.</summary>
    public static bool HasRule(int way, int rule) => (rule & ~way) == 0;
}
