using System.Collections.Concurrent;

namespace Qmx.Engine.Templates;

/// <summary>
/// Component types by the name templates use. Engine components are registered at start-up; shell
/// components register themselves (usually from a module initialiser or their subsystem's set-up).
/// Those are the process's, seen by every world. A world may also have types of its own under a name,
/// found before the process's (a test standing its own type in for a shell component), which no other
/// world sees.
/// </summary>
public static class ComponentRegistry
{
    private static readonly ConcurrentDictionary<string, Type> s_types = new(StringComparer.Ordinal);
    private static readonly WorldService<ConcurrentDictionary<string, Type>> s_worldTypes = new();

    static ComponentRegistry() => RegisterAssembly(typeof(ComponentRegistry).Assembly);

    /// <summary>Registers <typeparamref name="T"/> under its class name (and <paramref name="name"/> when given).</summary>
    public static void Register<T>(string? name = null) where T : Component => Register(typeof(T), name);

    public static void Register(Type type, string? name = null)
    {
        Check(type);
        s_types[name ?? type.Name] = type;
    }

    /// <summary>
    /// Registers <typeparamref name="T"/> under its class name (or <paramref name="name"/>) for
    /// <paramref name="world"/> alone, ahead of a process type of that name.
    /// </summary>
    public static void RegisterInWorld<T>(World world, string? name = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(world);
        Check(typeof(T));
        s_worldTypes.GetOrAdd(world, static () => new ConcurrentDictionary<string, Type>(StringComparer.Ordinal))[name ?? typeof(T).Name] = typeof(T);
    }

    private static void Check(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} cannot be created by templates", nameof(type));
    }

    /// <summary>Registers every public concrete component type of the assembly under its class name.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = RootedByName.Why)]
    public static void RegisterAssembly(System.Reflection.Assembly assembly)
    {
        foreach (var t in assembly.GetExportedTypes())
            if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && !typeof(Transform).IsAssignableFrom(t))
                s_types.TryAdd(t.Name, t);
    }

    /// <summary>The current world's own type of that name, else the process's.</summary>
    public static Type? Find(string name) =>
        s_worldTypes.Current is { } own && own.TryGetValue(name, out var t) ? t
        : s_types.TryGetValue(name, out t) ? t : null;

    /// <summary>The names of the process's types.</summary>
    public static IEnumerable<string> Names => s_types.Keys;
}
