namespace Qmx.Shell.Game;

/// <summary>
/// The n-th decimal digit of a 32-bit number counted from the right (1 is the units digit),
/// negated for a negative number. Computed in 64 bits, so every digit of an int is reachable:
/// 10 to the power 10 and the product by 10 would not fit in 32.
/// </summary>
internal static class DecimalDigit
{
    /// <summary>An int has at most ten decimal digits; any place past that is 0.</summary>
    private const int MaxPlaces = 10;

    public static int Of(int num, int n)
    {
        if (n < 1 || n > MaxPlaces)
            return 0;
        long p = 1;
        for (var i = 0; i < n; i++)
            p *= 10;
        return (int)(num % p * 10 / p);
    }
}
