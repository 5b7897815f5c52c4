namespace Qmx.Scripting;

/// <summary>Where the script host writes: the engine log.</summary>
internal static class HostLog
{
    public static void Info(string text) => Console.WriteLine(text);
    public static void Warning(string text) => Console.WriteLine("warning: " + text);
    public static void Error(string text) => Console.Error.WriteLine(text);
    public static void Exception(Exception e) => Console.Error.WriteLine(e.ToString());
}
