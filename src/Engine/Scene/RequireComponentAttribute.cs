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
    public static void AddRequired(SceneObject obj, Type type)
    {
        foreach (var attr in type.GetCustomAttributes<RequireComponentAttribute>(inherit: true))
            foreach (var required in attr.Types)
            {
                if (typeof(Transform).IsAssignableFrom(required) || obj.GetComponent(required) is not null) continue;
                obj.AddComponent(required);
            }
    }
}
