/*
 * Records script calls by installing itself as the static callback target on construction and
 * restoring the earlier target on disposal, so nested recorders must be disposed in reverse order.
 */
using Qmx.Scripting;

namespace Qmx.Shell.Tests.Bundles;

/// <summary>Observes the script callbacks the shell makes (installed as the callback target).</summary>
public sealed class RecordingScripts : IScriptCallbackTarget, IDisposable
{
    private readonly IScriptCallbackTarget? _previous;

    public RecordingScripts()
    {
        _previous = ScriptCallbacks.Target;
        ScriptCallbacks.Target = this;
    }

    public List<(string Name, object?[] Args)> Calls { get; } = [];

    public bool HasFunction(string name) => true;

    public void Call(string name, ReadOnlySpan<object?> args) => Calls.Add((name, args.ToArray()));

    /// <summary>
    /// Needs at least two arguments in calls of that name, the second a string or null.
    /// </summary>
    public IEnumerable<object?[]> Of(string name, string kind) =>
        Calls.Where(c => c.Name == name && (string?)c.Args[1] == kind).Select(c => c.Args);

    public void Dispose() => ScriptCallbacks.Target = _previous;
}
