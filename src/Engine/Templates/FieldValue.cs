using System.Collections;

namespace Qmx.Engine.Templates;

/// <summary>
/// A template field's value, converted once at load: a shared constant, a node reference resolved
/// per instance, or a fresh array, list or object built per instance (so instances never share
/// mutable values).
/// </summary>
internal abstract class FieldValue
{
    public abstract object? Make(InstanceContext context);

    public sealed class Constant(object? value) : FieldValue
    {
        public object? Value { get; } = value;
        public override object? Make(InstanceContext context) => Value;
    }

    /// <summary>A node of the template by path from its root, as the object, its transform or one of its components.</summary>
    public sealed class NodeReference(string path, Type type) : FieldValue
    {
        public string Path { get; } = path;
        public Type Type { get; } = type;

        public override object? Make(InstanceContext context)
        {
            var obj = context.Node(Path);
            if (Type == typeof(SceneObject)) return obj;
            if (typeof(Transform).IsAssignableFrom(Type)) return Type.IsInstanceOfType(obj.Transform) ? obj.Transform : null;
            return obj.GetComponent(Type);
        }
    }

    public sealed class ArrayOf(Type arrayType, FieldValue[] items) : FieldValue
    {
        public override object? Make(InstanceContext context)
        {
            var array = Array.CreateInstanceFromArrayType(arrayType, items.Length);
            for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Make(context), i);
            return array;
        }
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2067", Justification = RootedByName.Why)]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2077", Justification = RootedByName.Why)]
    public sealed class ListOf(Type listType, FieldValue[] items) : FieldValue
    {
        public override object? Make(InstanceContext context)
        {
            var list = (IList)Activator.CreateInstance(listType)!;
            foreach (var item in items) list.Add(item.Make(context));
            return list;
        }
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2067", Justification = RootedByName.Why)]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2077", Justification = RootedByName.Why)]
    public sealed class ObjectOf(Type type, (MemberAccess Member, FieldValue Value)[] members) : FieldValue
    {
        public override object? Make(InstanceContext context)
        {
            var obj = Activator.CreateInstance(type)!;
            foreach (var (member, value) in members) member.Set(obj, value.Make(context));
            return obj;
        }
    }
}

/// <summary>The nodes of one instance being built, by path from its root ("" is the root).</summary>
internal sealed class InstanceContext
{
    private readonly Dictionary<string, SceneObject> _nodes = new(StringComparer.Ordinal);

    public void Add(string path, SceneObject obj) => _nodes[path] = obj;

    public SceneObject Node(string path) => _nodes[path];
}
