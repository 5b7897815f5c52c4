namespace Qmx.Scripting;

/// <summary>
/// On a static class: its public extension methods become methods of the objects of the type they
/// extend, which must be bound for scripts in the same assembly (<c>rect:SetAnchoredPosition(x, y)</c>).
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ScriptExtensionsAttribute : Attribute;
