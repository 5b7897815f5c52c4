using System.ComponentModel;

namespace Qmx.Scripting;

/// <summary>Marks an assembly that carries generated bindings (so a host can find it when it starts).</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = false)]
public sealed class ScriptBindingsAssemblyAttribute : Attribute
{
    public ScriptBindingsAssemblyAttribute(Type bindings) => Bindings = bindings;

    public Type Bindings { get; }
}
