using Qmx.Scripting;

namespace Qmx.Shell.Tests.Net.Socket;

/// <summary>One call the shell made into the scripts.</summary>
internal sealed record ScriptCall(string Name, object?[] Args)
{
    public string? Word => Args.Length > 1 ? Args[1] as string : null;

    public override string ToString() => $"{Name}({string.Join(", ", Args.Select(a => a is byte[] b ? $"byte[{b.Length}]" : a?.ToString() ?? "nil"))})";
}

/// <summary>
/// Stands in for the script state: defines the functions it is told to and records every call.
/// Main thread only, like the real one.
/// </summary>
internal sealed class RecordingScripts : IScriptCallbackTarget
{
    private readonly HashSet<string> _defined;

    public RecordingScripts(params string[] defined) => _defined = [.. defined];

    public List<ScriptCall> Calls { get; } = [];

    /// <summary>Raised by the call to this function, after it is recorded.</summary>
    public string? Failing { get; set; }

    public bool HasFunction(string name) => _defined.Contains(name);

    public void Call(string name, ReadOnlySpan<object?> args)
    {
        if (!_defined.Contains(name))
            throw new ScriptException($"attempt to call a nil value (global '{name}')");
        Calls.Add(new ScriptCall(name, args.ToArray()));
        if (name == Failing)
            throw new ScriptException($"{name} failed on purpose");
    }

    public IEnumerable<string?> StatusWords(string function = "OnRemoteStatus") =>
        Calls.Where(c => c.Name == function).Select(c => c.Word);
}
