using Qmx.Engine;

namespace Qmx.Client;

/// <summary>The client's log: the console at the chosen level, and every line in "client.log" under the data folder (when it may be written).</summary>
public sealed class LogSinks : IDisposable
{
    public const string LogFileName = "client.log";

    private readonly List<IDisposable> _registrations = [];

    public LogSinks(string dataFolder, string level, bool writeFile = true)
    {
        _registrations.Add(Log.AddSink(new ConsoleLogSink { MinimumLevel = Parse(level) }));
        if (!writeFile)
            return; // the folder is not ours to write: the console alone
        try
        {
            _registrations.Add(Log.AddSink(new FileLogSink(Path.Combine(dataFolder, LogFileName))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Client: no log file in {dataFolder}: {e.Message}");
        }
    }

    public static LogLevel Parse(string level) => level.ToLowerInvariant() switch
    {
        "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => LogLevel.Info, // "debug" and "info": the engine's plain level is its finest
    };

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
        _registrations.Clear();
    }
}
