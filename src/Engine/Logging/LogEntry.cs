namespace Qmx.Engine;

/// <summary>One log line: its text, the stack that wrote it (empty for plain and warning lines) and its kind.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace, DateTime TimeUtc);
