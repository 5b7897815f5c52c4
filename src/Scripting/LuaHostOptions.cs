namespace Qmx.Scripting;

/// <summary>How a <see cref="LuaHost"/> starts.</summary>
public sealed class LuaHostOptions
{
    /// <summary>Register the generated bindings of every loaded assembly that has them (default on).</summary>
    public bool RegisterLoadedBindings { get; init; } = true;

    /// <summary>Become <see cref="ScriptCallbacks.Target"/> (default on; cleared again on dispose).</summary>
    public bool InstallAsCallbackTarget { get; init; } = true;

    /// <summary>
    /// Open what content written for Lua 5.1 and 5.2 expects: unpack, loadstring, table.getn and maxn,
    /// math.pow and mod, string.gfind, and the bit (LuaBitOp) and bit32 libraries (default off).
    /// </summary>
    public bool Lua51Compatibility { get; init; }

    /// <summary>
    /// Bind functions as plain C functions through the native library next to the Lua library when it is
    /// there (default on); off, each bound function is wrapped in Lua. Scripts see no difference.
    /// </summary>
    public bool NativeCalls { get; init; } = true;

    /// <summary>The global function called before teardown when the scripts define it.</summary>
    public string? QuitFunctionName { get; init; } = "OnApplicationQuit";
}
