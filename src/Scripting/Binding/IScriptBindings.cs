namespace Qmx.Scripting;

/// <summary>The generated bindings of one assembly (its <c>ScriptBindings</c> class).</summary>
public interface IScriptBindings
{
    string AssemblyName { get; }

    /// <summary>Defines the assembly's script-facing classes and types in the host's state.</summary>
    void Register(LuaHost host);
}
