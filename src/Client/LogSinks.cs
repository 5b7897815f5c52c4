using Qmx.Engine;

namespace Qmx.Client;

/// <summary>
/// The client's log: the console at the chosen level, and every line in "client.log" under the data
/// folder (when it may be written). The session before keeps its log as "client.log.1", so a crash
/// report can be read after the client has been started again.
/// </summary>
public sealed class LogSinks : IDisposable
{
    public const string LogFileName = "client.log";

    /// <summary>The previous session's log, beside <see cref="LogFileName"/>.</summary>
    public const string PreviousLogFileName = LogFileName + ".1";

    private readonly List<IDisposable> _registrations = [];

    public LogSinks(string dataFolder, string level, bool writeFile = true)
    {
        _registrations.Add(Log.AddSink(new ConsoleLogSink { MinimumLevel = Parse(level) }));
        if (!writeFile)
            return; // the folder is not ours to write: the console alone
        try
        {
            string path = Path.Combine(dataFolder, LogFileName);
            if (File.Exists(path))
                File.Move(path, Path.Combine(dataFolder, PreviousLogFileName), overwrite: true);
            _registrations.Add(Log.AddSink(new FileLogSink(path, keepPrevious: false)));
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
