namespace Qmx.Engine;

/// <summary>A destination for log lines (console, file, ...).</summary>
public interface ILogSink : IDisposable
{
    void Write(LogEntry entry);
}
