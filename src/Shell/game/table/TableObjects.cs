using System.Numerics;
using Qmx.Engine;
using Qmx.Shell.Components;

namespace Qmx.Shell.Game;

/// <summary>Lookups, children, turns, faces and colours of the objects on a table. Missing objects are left alone.</summary>
public static class TableObjects
{
    /// <summary>The object at <paramref name="path"/> below the table root, or null.</summary>
    public static SceneObject? Find(TableRoot table, string path) =>
        SceneObject.IsAlive(table.Root) && path is not null ? table.Root!.Find(path)?.SceneObject : null;

    /// <summary>The object at <paramref name="path"/> below <paramref name="obj"/>, or null.</summary>
    public static SceneObject? Find(SceneObject? obj, string path) =>
        SceneObject.IsAlive(obj) && path is not null ? obj!.Transform.Find(path)?.SceneObject : null;

    public static int ChildCount(Transform? t) => SceneObject.IsAlive(t) ? t!.ChildCount : 0;

    /// <summary>Destroys every child of <paramref name="t"/> (at the end of the frame).</summary>
    public static void DestroyChildren(Transform? t)
    {
        if (SceneObject.IsAlive(t))
            TableRoot.DestroyChildren(t!);
    }

    /// <summary>Shows child <paramref name="n"/> (0 for the first) and hides all the others; −1 hides them all.</summary>
    public static void ShowOnlyChild(SceneObject? obj, int n)
    {
        if (!SceneObject.IsAlive(obj))
            return;
        var t = obj!.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.SetActive(i == n);
    }

    public static void ShowAllChildren(SceneObject? obj)
    {
        if (!SceneObject.IsAlive(obj))
            return;
        var t = obj!.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.SetActive(true);
    }

    public static void AddAngles(SceneObject? obj, Vector3 r)
    {
        if (SceneObject.IsAlive(obj))
            obj!.Transform.LocalEulerAngles += r;
    }

    /// <summary>Shows face <paramref name="n"/> of type <paramref name="type"/> on a tile through its face selector.</summary>
    public static void ShowFace(SceneObject? obj, int type, int n)
    {
        if (!SceneObject.IsAlive(obj))
            return;
        if (obj!.GetComponent<TestUV>() is { } uv)
            uv.SetPai(type, n);
        else
            Log.Warning($"Qmx_SetPai: \"{obj.Name}\" has no face selector");
    }

    /// <summary>Tints the object's own copy of its renderer's material (others sharing the material keep theirs).</summary>
    public static void Tint(SceneObject? obj, int r, int g, int b)
    {
        if (!SceneObject.IsAlive(obj) || RendererOf(obj!) is not { } renderer)
            return;
        if (renderer.Material is { } own)
            own.Color = Color.FromBytes(Byte(r), Byte(g), Byte(b));
    }

    /// <summary>The object's mesh renderer, else its skinned one.</summary>
    public static Renderer? RendererOf(SceneObject obj) =>
        (Renderer?)obj.GetComponent<MeshRenderer>() ?? obj.GetComponent<SkinnedMeshRenderer>();

    private static byte Byte(int v) => (byte)Math.Clamp(v, 0, 255);
}
