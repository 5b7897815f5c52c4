using System.Globalization;

namespace Qmx.Client;

/// <summary>
/// The ranges the command line and the settings file accept, in one place so both refuse the
/// same values with the same words.
/// </summary>
public static class ValueRanges
{
    public static readonly string[] LogLevels = ["debug", "info", "warning", "error"];

    public const int MinWidth = 320, MinHeight = 240, MaxSide = 8192;
    public const int MinFps = 1, MaxFps = 480;
    public const int MaxFrames = int.MaxValue;

    /// <summary>A year: longer runs are a mistyped number.</summary>
    public const double MaxSeconds = 365 * 24 * 3600;

    /// <summary>The window sizes accepted, in words.</summary>
    public static readonly string SizeRange =
        $"width {MinWidth.ToString(CultureInfo.InvariantCulture)} to {MaxSide.ToString(CultureInfo.InvariantCulture)}, height {MinHeight.ToString(CultureInfo.InvariantCulture)} to {MaxSide.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>The addresses accepted, in words.</summary>
    public const string AddressRange = "a host name or address, IPv6 in brackets, and a port from 1 to 65535";

    public static string Range(int min, int max) =>
        $"a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>A whole number in range, written plainly (digits with an optional sign).</summary>
    public static bool TryWholeNumber(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>A finite number of seconds above 0 and at most <see cref="MaxSeconds"/>.</summary>
    public static bool TrySeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
        && double.IsFinite(seconds) && seconds > 0 && seconds <= MaxSeconds;

    public static bool IsLogLevel(string level) => Array.IndexOf(LogLevels, level.ToLowerInvariant()) >= 0;

    /// <summary>
    /// HOST:PORT with a host that is a name or an address (IPv6 in brackets) and a port from 1 to 65535.
    /// </summary>
    public static bool TrySplitAddress(string text, out string host, out int port)
    {
        host = "";
        port = 0;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
            return false;
        string hostPart = text[..colon];
        if (hostPart.StartsWith('[') != hostPart.EndsWith(']'))
            return false;
        host = hostPart.Trim('[', ']');
        if (host.Length == 0 || Uri.CheckHostName(host) == UriHostNameType.Unknown)
            return false;
        return int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and < 65536;
    }

    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && IsWidth(width) && IsHeight(height);
    }

    public static bool IsWidth(int width) => width is >= MinWidth and <= MaxSide;
    public static bool IsHeight(int height) => height is >= MinHeight and <= MaxSide;
}
