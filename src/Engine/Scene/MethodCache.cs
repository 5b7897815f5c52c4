using System.Collections.Concurrent;
using System.Reflection;

namespace Qmx.Engine;

/// <summary>Finds methods by name on component types (for timed calls and messages), cached per type.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_messageTargets = new();

    public static Action Parameterless(Component component, string methodName)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var method = FindIn(component.GetType(), methodName, static m => m.GetParameters().Length == 0)
            ?? throw new MissingMethodException($"{component.GetType().Name} has no parameterless method \"{methodName}\"");
        return (Action)method.CreateDelegate(typeof(Action), component);
    }

    /// <summary>A method named <paramref name="name"/> taking nothing or one text, or null.</summary>
    public static MethodInfo? MessageTarget(Type type, string name) =>
        s_messageTargets.GetOrAdd((type, name), static key =>
            FindIn(key.Item1, key.Item2, static m =>
            {
                var ps = m.GetParameters();
                return ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string));
            }));

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Templates.RootedByName.Why)]
    private static MethodInfo? FindIn(Type? type, string name, Func<MethodInfo, bool> accept)
    {
        // Prefer the one-text form over the empty one, and the most derived declaration.
        for (; type is not null && type != typeof(object); type = type.BaseType)
        {
            MethodInfo? best = null;
            foreach (var m in type.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || !accept(m)) continue;
                if (best is null || m.GetParameters().Length == 1) best = m;
            }
            if (best is not null) return best;
        }
        return null;
    }
}
