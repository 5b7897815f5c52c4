namespace Qmx.Scripting;

/// <summary>The engine phases scripts can hook with <c>Looper.Add(phase, fn)</c>.</summary>
public enum LooperPhase
{
    Update,
    LateUpdate,
    FixedUpdate,
}
