using System.Collections.Concurrent;

namespace Qmx.Engine.Templates;

/// <summary>
/// Component types by the name templates use. Engine components are registered at start-up; shell
/// components register themselves (usually from a module initialiser or their subsystem's set-up).
/// </summary>
public static class ComponentRegistry
{
    private static readonly ConcurrentDictionary<string, Type> s_types = new(StringComparer.Ordinal);

    static ComponentRegistry() => RegisterAssembly(typeof(ComponentRegistry).Assembly);

    /// <summary>Registers <typeparamref name="T"/> under its class name (and <paramref name="name"/> when given).</summary>
    public static void Register<T>(string? name = null) where T : Component => Register(typeof(T), name);

    public static void Register(Type type, string? name = null)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} cannot be created by templates", nameof(type));
        s_types[name ?? type.Name] = type;
    }

    /// <summary>Registers every public concrete component type of the assembly under its class name.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = RootedByName.Why)]
    public static void RegisterAssembly(System.Reflection.Assembly assembly)
    {
        foreach (var t in assembly.GetExportedTypes())
            if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && !typeof(Transform).IsAssignableFrom(t))
                s_types.TryAdd(t.Name, t);
    }

    public static Type? Find(string name) => s_types.TryGetValue(name, out var t) ? t : null;

    public static IEnumerable<string> Names => s_types.Keys;
}
