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

    private readonly Dictionary<string, HashSet<string>> _staticClasses = new(StringComparer.Ordinal);

    /// <summary>
    /// The global tables the bindings defined (static script-facing classes and the statics of bound
    /// types) with the names of their functions, fields and properties, for tools that check scripts against them.
    /// </summary>
    public IReadOnlyCollection<string> StaticClassNames => _staticClasses.Keys;

    /// <summary>The members of one of <see cref="StaticClassNames"/>, or null for a name the bindings did not define.</summary>
    public IReadOnlySet<string>? StaticMembersOf(string name) => _staticClasses.GetValueOrDefault(name);

    internal void NoteStaticClass(string name, IEnumerable<string> members)
    {
        if (!_staticClasses.TryGetValue(name, out var known))
            _staticClasses[name] = known = new HashSet<string>(StringComparer.Ordinal);
        known.UnionWith(members);
    }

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
