using Qmx.Scripting.Binding;
using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Scripting;

// Entry points of the generated bindings.
public sealed unsafe partial class LuaHost
{
    internal enum Glue
    {
        DefineStatic,
        DefineType,
    }

    /// <summary>Starts the definition of a static script-facing class (a global table of its name).</summary>
    public ScriptClassBuilder DefineClass(string name) => new(this, name, null, null);

    /// <summary>Starts the definition of an object type: the metatable of its userdata, plus a global table for its statics.</summary>
    public ScriptClassBuilder DefineType(Type type, string name, string? baseName) => new(this, name, type, baseName);

    internal void PushGlue(Glue glue)
    {
        PushTraceback();
        lua_rawgeti(_l, RegistryIndex, glue == Glue.DefineStatic ? _defineStaticRef : _defineTypeRef);
    }

    /// <summary>Calls the glue function pushed by <see cref="PushGlue"/> (the handler sits at top + 1).</summary>
    internal void PcallGlue(int argCount, int resultCount, int top)
    {
        Check(Pcall(argCount, resultCount, top + 1));
        if (resultCount > 0)
            lua_remove(_l, top + 1); // the handler, leaving the results on top
    }
}
