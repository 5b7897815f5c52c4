namespace Qmx.Engine.Raylib.Window;

/// <summary>There is no screen to open a window on. The message tells the user what to do.</summary>
public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException(string message) : base(message) { }
}
