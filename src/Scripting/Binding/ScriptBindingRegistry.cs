namespace Qmx.Scripting;

/// <summary>
/// Every assembly's generated bindings add themselves here when the assembly is first used;
/// a new <see cref="LuaHost"/> registers all of them (this assembly's own first, as the others build on its types).
/// </summary>
public static class ScriptBindingRegistry
{
    private static readonly object Gate = new();
    private static readonly List<IScriptBindings> All = new();

    public static void Add(IScriptBindings bindings)
    {
        lock (Gate)
        {
            if (!All.Any(b => b.AssemblyName == bindings.AssemblyName))
                All.Add(bindings);
        }
    }

    public static IReadOnlyList<IScriptBindings> Snapshot()
    {
        string own = typeof(ScriptBindingRegistry).Assembly.GetName().Name!;
        lock (Gate)
            return All.OrderBy(b => b.AssemblyName == own ? 0 : 1).ToList();
    }
}
