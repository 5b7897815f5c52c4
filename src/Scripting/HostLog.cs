using Qmx.Engine;

namespace Qmx.Scripting;

/// <summary>Where the script host writes: the engine log.</summary>
internal static class HostLog
{
    public static void Info(string text) => Log.Info(text);

    public static void Warning(string text) => Log.Warning(text);

    /// <summary>A script error: its text already carries the Lua traceback, so no C# stack is added.</summary>
    public static void Error(string text) => Log.Write(LogLevel.Error, text, "");

    public static void Exception(Exception e) => Log.Exception(e);
}
