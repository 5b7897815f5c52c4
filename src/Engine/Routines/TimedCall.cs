namespace Qmx.Engine;

/// <summary>A call of a component's method after a delay, once or repeating.</summary>
internal sealed class TimedCall(Component owner, Action action, string? methodName, double due, double rate)
{
    public Component Owner { get; } = owner;
    public Action Action { get; } = action;
    public string? MethodName { get; } = methodName;
    public double Due { get; set; } = due;
    public double Rate { get; } = rate;
    public bool Cancelled { get; set; }
}
