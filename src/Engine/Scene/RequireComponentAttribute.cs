/*
 * Lets a component type name others it needs and adds the missing ones to an object, caching the
 * list found for each type.
 */
using System.Reflection;

namespace Qmx.Engine;

/// <summary>Components of these types are added first when a component of the marked type is added.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute(params Type[] types) : Attribute
{
    public IReadOnlyList<Type> Types { get; } = types;
}

internal static class RequireAttribute
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Type[]> s_required = new();

    public static void AddRequired(SceneObject obj, Type type)
    {
        // Attributes on base classes count too; Transform types are left out and repeated types
        // dropped before the list is cached.
        var required = s_required.GetOrAdd(type, static t => t.GetCustomAttributes<RequireComponentAttribute>(inherit: true)
            .SelectMany(a => a.Types).Where(r => !typeof(Transform).IsAssignableFrom(r)).Distinct().ToArray());
        foreach (var r in required)
            if (obj.GetComponent(r) is null) obj.AddComponent(r);
    }
}
