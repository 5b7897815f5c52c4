namespace Qmx.Engine;

/// <summary>Writes plain lines to standard output and the rest to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var text = LogFormat.Line(entry);
        lock (_gate)
        {
            if (entry.Level == LogLevel.Info) Console.Out.WriteLine(text);
            else Console.Error.WriteLine(text);
        }
    }

    public void Dispose() { }
}
