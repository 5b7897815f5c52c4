using System.Globalization;

namespace Qmx.Shell.Bundles;

/// <summary>
/// Hall versions as the hot upgrade writes them ("1.0.2"): dot-separated numbers compared one by one
/// as numbers, a missing part counting as 0 ("1.2" equals "1.2.0", "1.10" is above "1.9"). A part
/// that is not a number is compared as text after the numbers.
/// </summary>
public static class VersionText
{
    /// <summary>Whether the text can be a version (and a marker's file name): letters, digits, ".", "-" and "_", starting with a digit.</summary>
    public static bool IsWellFormed(string version) =>
        version.Length is > 0 and <= 64 && char.IsAsciiDigit(version[0]) && version.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');

    /// <summary>Below 0 when <paramref name="a"/> is older than <paramref name="b"/>, 0 when the same, above 0 when newer.</summary>
    public static int Compare(string a, string b)
    {
        var left = a.Trim().Split('.');
        var right = b.Trim().Split('.');
        for (int i = 0; i < Math.Max(left.Length, right.Length); i++)
        {
            string x = i < left.Length ? left[i] : "0";
            string y = i < right.Length ? right[i] : "0";
            bool xNumber = long.TryParse(x, NumberStyles.None, CultureInfo.InvariantCulture, out long xn);
            bool yNumber = long.TryParse(y, NumberStyles.None, CultureInfo.InvariantCulture, out long yn);
            int order = xNumber && yNumber ? xn.CompareTo(yn)
                : xNumber != yNumber ? (xNumber ? -1 : 1)
                : string.CompareOrdinal(x, y);
            if (order != 0)
                return order;
        }
        return 0;
    }
}
