using System.ComponentModel;

namespace Qmx.Scripting;

/// <summary>
/// Written by the generator for every object type an assembly binds, so the bindings of
/// assemblies built on it know the Lua name of a base type.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ScriptBoundTypeAttribute : Attribute
{
    public ScriptBoundTypeAttribute(Type type, string name)
    {
        Type = type;
        Name = name;
    }

    public Type Type { get; }

    public string Name { get; }
}
