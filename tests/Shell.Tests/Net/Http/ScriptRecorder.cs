using Qmx.Scripting;

namespace Qmx.Shell.Tests.Net.Http;

/// <summary>
/// Stands in for the script state where a test only needs to see which callbacks the shell
/// makes: every function "exists", and each call is written down with its arguments.
/// </summary>
internal sealed class ScriptRecorder : IScriptCallbackTarget, IDisposable
{
    private readonly IScriptCallbackTarget? _previous;
    private readonly Func<int> _clock;

    public ScriptRecorder(Func<int>? clock = null)
    {
        _clock = clock ?? (() => 0);
        _previous = ScriptCallbacks.Target;
        ScriptCallbacks.Target = this;
    }

    public sealed record Call(string Name, object?[] Args, int At);

    public List<Call> Calls { get; } = [];

    public IEnumerable<Call> Named(string name) => Calls.Where(c => c.Name == name);

    public bool HasFunction(string name) => true;

    void IScriptCallbackTarget.Call(string name, ReadOnlySpan<object?> args) =>
        Calls.Add(new Call(name, args.ToArray(), _clock()));

    public void Dispose() => ScriptCallbacks.Target = _previous;
}
