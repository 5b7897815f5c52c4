using System.Text;
using Qmx.Engine;
using Qmx.Engine.Session;

namespace Qmx.Scripting;

/// <summary>Where the script host writes: the engine log. A session record keeps the lines, and a replay compares them.</summary>
internal static class HostLog
{
    public static void Info(string text)
    {
        Checked(text);
        Log.Info(text);
    }

    public static void Warning(string text)
    {
        Checked(text);
        Log.Warning(text);
    }

    /// <summary>A script error: its text already carries the Lua traceback, so no C# stack is added.</summary>
    public static void Error(string text)
    {
        Checked(text);
        Log.Write(LogLevel.Error, text, "");
    }

    public static void Exception(Exception e)
    {
        Checked(e.Message);
        Log.Exception(e);
    }

    private static void Checked(string text)
    {
        if (SessionTap.Current is { } tap)
            tap.Check("script log", Encoding.UTF8.GetBytes(text));
    }
}
