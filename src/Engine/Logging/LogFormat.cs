/*
 * Renders a log entry as text, using the invariant culture for its timestamp.
 */
using System.Globalization;

namespace Qmx.Engine;

internal static class LogFormat
{
    public static string Line(LogEntry entry)
    {
        var head = string.Create(CultureInfo.InvariantCulture, $"{entry.TimeUtc:yyyy-MM-dd HH:mm:ss.fff} [{entry.Level}] {entry.Message}");
        // Trailing line breaks are trimmed from the stack.
        return entry.StackTrace.Length == 0 ? head : head + Environment.NewLine + entry.StackTrace.TrimEnd();
    }
}
