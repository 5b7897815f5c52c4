using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Qmx.Engine.Templates;

/// <summary>A settable member of a component or value type, with compiled get and set.</summary>
public sealed class MemberAccess
{
    private MemberAccess(MemberInfo member, Type type, Func<object, object?> get, Action<object, object?> set)
    {
        Member = member;
        Type = type;
        Get = get;
        Set = set;
    }

    public MemberInfo Member { get; }
    public string Name => Member.Name;
    public Type Type { get; }
    public Func<object, object?> Get { get; }
    public Action<object, object?> Set { get; }

    private static readonly ConcurrentDictionary<Type, MemberAccess[]> s_cache = new();

    /// <summary>
    /// The members copies carry and templates set, base class first: public instance properties with a
    /// public getter and setter, public fields, and members marked <see cref="CopiedAttribute"/>;
    /// never those marked <see cref="NotCopiedAttribute"/>, indexers, delegates or read-only fields.
    /// </summary>
    public static IReadOnlyList<MemberAccess> Of(Type type) => s_cache.GetOrAdd(type, Build);

    /// <summary>The member whose name equals <paramref name="name"/> ignoring case, or null.</summary>
    public static MemberAccess? Find(Type type, string name)
    {
        foreach (var m in Of(type))
            if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) return m;
        return null;
    }

    private static MemberAccess[] Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<MemberAccess>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var m in t.GetMembers(flags))
            {
                if (m.IsDefined(typeof(NotCopiedAttribute)) || m.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                bool marked = m.IsDefined(typeof(CopiedAttribute));
                switch (m)
                {
                    case PropertyInfo p when p.GetIndexParameters().Length == 0 && p.CanRead && p.CanWrite
                        && (marked || (p.GetMethod!.IsPublic && p.SetMethod!.IsPublic)) && Accepts(p.PropertyType):
                        if (seen.Add(p.Name)) result.Add(ForProperty(p));
                        break;
                    case FieldInfo f when !f.IsInitOnly && !f.IsLiteral && (marked || f.IsPublic) && Accepts(f.FieldType):
                        if (seen.Add(f.Name)) result.Add(ForField(f));
                        break;
                }
            }
        }
        // Components and transforms expose lifecycle state that is not theirs to copy.
        result.RemoveAll(m => m.Member.DeclaringType == typeof(Component) && m.Name != nameof(Component.Enabled));
        return result.ToArray();
    }

    // Event listener lists belong to the live object (listeners are added by code), never copied.
    private static bool Accepts(Type t) =>
        !typeof(Delegate).IsAssignableFrom(t) && !t.IsPointer && !t.IsByRefLike
        && t != typeof(UI.UIEvent) && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(UI.UIEvent<>));

    private static MemberAccess ForProperty(PropertyInfo p)
    {
        var target = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(object));
        var instance = Expression.Convert(target, p.DeclaringType!);
        var get = Expression.Lambda<Func<object, object?>>(Expression.Convert(Expression.Property(instance, p), typeof(object)), target).Compile();
        Action<object, object?> set;
        if (p.DeclaringType!.IsValueType) set = (o, v) => p.SetValue(o, v); // boxed structs are set in place by reflection
        else set = Expression.Lambda<Action<object, object?>>(Expression.Assign(Expression.Property(instance, p), Expression.Convert(value, p.PropertyType)), target, value).Compile();
        return new MemberAccess(p, p.PropertyType, get, set);
    }

    private static MemberAccess ForField(FieldInfo f)
    {
        var target = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(object));
        var instance = Expression.Convert(target, f.DeclaringType!);
        var get = Expression.Lambda<Func<object, object?>>(Expression.Convert(Expression.Field(instance, f), typeof(object)), target).Compile();
        Action<object, object?> set;
        if (f.DeclaringType!.IsValueType) set = f.SetValue;
        else set = Expression.Lambda<Action<object, object?>>(Expression.Assign(Expression.Field(instance, f), Expression.Convert(value, f.FieldType)), target, value).Compile();
        return new MemberAccess(f, f.FieldType, get, set);
    }
}
