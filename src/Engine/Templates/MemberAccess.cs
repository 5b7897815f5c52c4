using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Qmx.Engine.Templates;

/// <summary>
/// A settable member of a component or value type. Get and set start out as reflection and are
/// compiled once the member has been used <see cref="CompileAfterUses"/> times: compiling every
/// member of every type a template names cost hundreds of milliseconds at start-up, while the
/// members that copies and lists use over and over still get compiled access. A native
/// (ahead-of-time) build cannot compile code at run time and keeps reflection throughout.
/// </summary>
public sealed class MemberAccess
{
    /// <summary>Uses of a member's get or set before it is compiled.</summary>
    public const int CompileAfterUses = 32;

    // Without a JIT an expression tree is only interpreted, which is slower than plain reflection.
    private static readonly bool s_canCompile = RuntimeFeature.IsDynamicCodeCompiled;

    private Func<object, object?> _get;
    private Action<object, object?> _set;
    private int _getUses, _setUses;

    private MemberAccess(MemberInfo member, Type type)
    {
        Member = member;
        Type = type;
        _get = ReflectedGet;
        _set = ReflectedSet;
    }

    public MemberInfo Member { get; }
    public string Name => Member.Name;
    public Type Type { get; }
    public Func<object, object?> Get => _get;
    public Action<object, object?> Set => _set;

    private object? ReflectedGet(object target)
    {
        if (Interlocked.Increment(ref _getUses) == CompileAfterUses && s_canCompile)
            _get = CompileGet();
        return Member is PropertyInfo p ? p.GetValue(target) : ((FieldInfo)Member).GetValue(target);
    }

    private void ReflectedSet(object target, object? value)
    {
        if (Interlocked.Increment(ref _setUses) == CompileAfterUses && s_canCompile && !Member.DeclaringType!.IsValueType)
            _set = CompileSet();
        if (Member is PropertyInfo p)
            p.SetValue(target, value);
        else
            ((FieldInfo)Member).SetValue(target, value); // boxed structs are set in place by reflection
    }

    private Func<object, object?> CompileGet()
    {
        var target = Expression.Parameter(typeof(object));
        var instance = Expression.Convert(target, Member.DeclaringType!);
        var read = Member is PropertyInfo p ? Expression.Property(instance, p) : Expression.Field(instance, (FieldInfo)Member);
        return Expression.Lambda<Func<object, object?>>(Expression.Convert(read, typeof(object)), target).Compile();
    }

    private Action<object, object?> CompileSet()
    {
        var target = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(object));
        var instance = Expression.Convert(target, Member.DeclaringType!);
        var place = Member is PropertyInfo p ? Expression.Property(instance, p) : Expression.Field(instance, (FieldInfo)Member);
        return Expression.Lambda<Action<object, object?>>(Expression.Assign(place, Expression.Convert(value, Type)), target, value).Compile();
    }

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

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = RootedByName.Why)]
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

    private static MemberAccess ForProperty(PropertyInfo p) => new(p, p.PropertyType);

    private static MemberAccess ForField(FieldInfo f) => new(f, f.FieldType);
}
