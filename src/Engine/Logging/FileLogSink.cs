using System.Text;

namespace Qmx.Engine;

/// <summary>
/// Appends log lines to a file (created with its folder). Lines are flushed as they are written so
/// a crash keeps everything logged before it. The previous run's file is kept once as "name.prev".
/// </summary>
public sealed class FileLogSink : ILogSink
{
    private readonly object _gate = new();
    private StreamWriter? _writer;

    public string Path { get; }

    public FileLogSink(string path, bool keepPrevious = true)
    {
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (keepPrevious && File.Exists(path)) File.Move(path, path + ".prev", overwrite: true);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Write(LogEntry entry)
    {
        lock (_gate) _writer?.WriteLine(LogFormat.Line(entry));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
