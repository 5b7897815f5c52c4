namespace Qmx.Scripting;

/// <summary>An error raised by a script, or a call the scripts could not take; carries the script's traceback.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message, string? scriptTraceback = null, Exception? inner = null)
        : base(message, inner)
    {
        ScriptTraceback = scriptTraceback;
    }

    public string? ScriptTraceback { get; }

    public override string ToString() =>
        ScriptTraceback is null ? base.ToString() : $"{base.ToString()}{Environment.NewLine}{ScriptTraceback}";
}
