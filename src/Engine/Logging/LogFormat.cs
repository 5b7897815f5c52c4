using System.Globalization;
using System.Text;

namespace Qmx.Engine;

/// <summary>
/// How a log entry is written as text. A message is always one line: control characters in it (a
/// line break, a carriage return, ESC and the other C0 and C1 controls, DEL) are written as escapes
/// ("\n", "\x1b", "\u009b"), so text from outside (a link, a server's answer, a script's print) can
/// neither forge log lines nor reach a terminal as escape sequences. A stack trace keeps its own
/// line breaks and tabs; each of its lines is escaped the same way and indented, so none of them
/// can pass for a log line of its own.
/// </summary>
internal static class LogFormat
{
    private const string TraceIndent = "  ";

    public static string Line(LogEntry entry)
    {
        var text = new StringBuilder(entry.Message.Length + 40);
        text.Append(CultureInfo.InvariantCulture, $"{entry.TimeUtc:yyyy-MM-dd HH:mm:ss.fff} [{entry.Level}] ");
        AppendEscaped(text, entry.Message, keepTabs: false);
        if (entry.StackTrace.Length == 0)
            return text.ToString();
        foreach (var line in entry.StackTrace.TrimEnd().Split('\n'))
        {
            text.Append(Environment.NewLine);
            string trace = line.EndsWith('\r') ? line[..^1] : line;
            if (trace.Length == 0 || !char.IsWhiteSpace(trace[0]))
                text.Append(TraceIndent);
            AppendEscaped(text, trace, keepTabs: true);
        }
        return text.ToString();
    }

    private static bool IsEscaped(char c, bool keepTabs) =>
        (c < 0x20 && !(keepTabs && c == '\t')) || c is >= '\u007f' and <= '\u009f';

    private static void AppendEscaped(StringBuilder into, string text, bool keepTabs)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!IsEscaped(c, keepTabs))
                continue;
            into.Append(text, start, i - start);
            switch (c)
            {
                case '\n': into.Append("\\n"); break;
                case '\r': into.Append("\\r"); break;
                case '\t': into.Append("\\t"); break;
                case < '\u0080': into.Append(CultureInfo.InvariantCulture, $"\\x{(int)c:x2}"); break;
                default: into.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}"); break;
            }
            start = i + 1;
        }
        into.Append(text, start, text.Length - start);
    }
}
