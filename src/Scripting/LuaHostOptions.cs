namespace Qmx.Scripting;

/// <summary>How a <see cref="LuaHost"/> starts.</summary>
public sealed class LuaHostOptions
{
    /// <summary>Register the generated bindings of every loaded assembly that has them (default on).</summary>
    public bool RegisterLoadedBindings { get; init; } = true;

    /// <summary>Become <see cref="ScriptCallbacks.Target"/> (default on; cleared again on dispose).</summary>
    public bool InstallAsCallbackTarget { get; init; } = true;

    /// <summary>The global function called before teardown when the scripts define it.</summary>
    public string? QuitFunctionName { get; init; } = "OnApplicationQuit";
}
