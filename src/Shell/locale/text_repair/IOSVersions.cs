using System.Globalization;

namespace Qmx.Shell.Locale.TextRepair;

/// <summary>
/// Device versions read from a system description, and which of them the parts of the legacy text
/// repair apply to. On the desktop no iOS version is found, so every part counts as "version unknown".
/// </summary>
public static class IOSVersions
{
    /// <summary>Up to iOS 26.3.1; unknown parts (-1) count as within.</summary>
    public static bool UpTo26_3_1(int major, int minor, int patch)
    {
        if (major < 0 || major <= 25) return true;
        if (major >= 27) return false;
        if (minor < 0 || minor <= 2) return true;
        if (minor >= 4) return false;
        return patch < 0 || patch < 2;
    }

    public static bool ShouldFixLegacyTextByVersion(int major, int minor, int patch) => major > 25;

    /// <summary>
    /// Reads "major.minor.patch" after "OS " in a system description ("iPhone OS 17.2.1" gives 17, 2, 1;
    /// "_" separates too). Unknown parts are -1; true when a major version was found.
    /// </summary>
    public static bool Parse(string? os, out int major, out int minor, out int patch)
    {
        major = minor = patch = -1;
        int at = os?.IndexOf("OS ", StringComparison.Ordinal) ?? -1;
        if (at < 0)
            return false;
        Span<int> parts = [-1, -1, -1];
        int part = 0, value = 0;
        bool digits = false;
        for (int i = at + 3; i < os!.Length && part < 3; i++)
        {
            char c = os[i];
            if (c is >= '0' and <= '9')
            {
                value = value > (int.MaxValue - 9) / 10 ? int.MaxValue : value * 10 + (c - '0');
                digits = true;
            }
            else if ((c == '.' || c == '_') && digits)
            {
                parts[part++] = value;
                value = 0;
                digits = false;
            }
            else
            {
                break;
            }
        }
        if (digits && part < 3)
            parts[part] = value;
        (major, minor, patch) = (parts[0], parts[1], parts[2]);
        return major >= 0;
    }

    /// <summary>The run of digits right after "OS ", or -1.</summary>
    public static int ParseMajor(string? os)
    {
        int at = os?.IndexOf("OS ", StringComparison.Ordinal) ?? -1;
        if (at < 0)
            return -1;
        int start = at + 3, end = start;
        while (end < os!.Length && os[end] is >= '0' and <= '9')
            end++;
        return end > start && int.TryParse(os.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : -1;
    }
}
