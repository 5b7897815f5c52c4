using System.Collections;

namespace Qmx.Engine.Templates;

/// <summary>
/// Deep copies of live object trees. Every node, its transform and its components are copied; a
/// member that refers to an object, transform or component inside the copied tree is pointed at
/// its copy, references outside the tree and assets are kept, and arrays and lists are copied.
/// Nothing in the copy wakes until all of it is filled in. The copy may be hung under the original
/// itself (or under one of its nodes): it is never copied into itself.
/// </summary>
public static class ObjectCopier
{
    public static SceneObject Copy(SceneObject original, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot copy destroyed object \"{original.Name}\"");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = SceneObject.Create(original.Name, parent, original.Transform is RectTransform);
        root.SetActive(false);
        try
        {
            CopyNode(original, root, root, map, pairs);
            foreach (var (from, to) in pairs)
            {
                foreach (var member in MemberAccess.Of(from.GetType()))
                    member.Set(to, Remap(member.Get(from), member.Type, map));
            }
        }
        catch
        {
            SceneObject.DestroyImmediate(root);
            throw;
        }
        if (original.ActiveSelf) root.SetActive(true);
        return root;
    }

    private static void CopyNode(SceneObject from, SceneObject to, SceneObject copyRoot, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        map[from] = to;
        map[from.Transform] = to.Transform;
        to.Layer = from.Layer;
        to.Tag = from.Tag;
        CopyTransform(from.Transform, to.Transform);
        foreach (var c in from.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // Required components may already have been added along with an earlier one.
            var existing = to.Components.FirstOrDefault(x => x.GetType() == c.GetType() && !map.ContainsKey(x) && !pairs.Exists(p => p.Item2 == x));
            var copy = existing ?? to.AddComponent(c.GetType());
            map[c] = copy;
            pairs.Add((c, copy));
        }
        for (int i = 0; i < from.Transform.ChildCount; i++)
        {
            var child = from.Transform.GetChild(i).SceneObject;
            if (child.IsDestroyed || child == copyRoot) continue;
            var c = SceneObject.Create(child.Name, to.Transform, child.Transform is RectTransform);
            if (!child.ActiveSelf) c.SetActive(false);
            CopyNode(child, c, copyRoot, map, pairs);
        }
    }

    private static void CopyTransform(Transform from, Transform to)
    {
        if (from is RectTransform a && to is RectTransform b)
        {
            b.AnchorMin = a.AnchorMin;
            b.AnchorMax = a.AnchorMax;
            b.Pivot = a.Pivot;
            b.SizeDelta = a.SizeDelta;
            b.AnchoredPosition = a.AnchoredPosition;
            var p = b.LocalPosition;
            b.LocalPosition = p with { Z = a.LocalPosition.Z };
        }
        else to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2072", Justification = RootedByName.Why)]
    private static object? Remap(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject or Component:
                return map.TryGetValue(value, out var copy) ? copy : value;
            case Array array when declared.IsArray:
            {
                var element = declared.GetElementType()!;
                var result = Array.CreateInstanceFromArrayType(array.GetType(), array.Length);
                for (int i = 0; i < array.Length; i++) result.SetValue(Remap(array.GetValue(i), element, map), i);
                return result;
            }
            case IList list when declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(List<>):
            {
                var result = (IList)Activator.CreateInstance(value.GetType())!;
                var element = declared.GetGenericArguments()[0];
                foreach (var item in list) result.Add(Remap(item, element, map));
                return result;
            }
            default:
                return value; // values, texts and assets are shared
        }
    }
}
