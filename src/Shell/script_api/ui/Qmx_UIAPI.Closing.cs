using Qmx.Engine;

namespace Qmx.Shell.ScriptApi.UI;

// Hiding and destroying screens, and the lookups the scripts use to find them.
public static partial class Qmx_UIAPI
{
    /// <summary>Hides the cached screen <paramref name="name"/>; an uncached node of that name below the root canvas is destroyed.</summary>
    public static void Qmx_DeleteUI(string? name)
    {
        if (Find(gCanvas, name) is not { } found)
            return;
        if (TryGetLive(name!, out var cached))
            cached!.SetActive(false);
        else
            SceneObject.Destroy(found.SceneObject);
    }

    public static void Qmx_CloseOne(string? res) => Qmx_DeleteUI(res is null ? null : ScreenName(res));

    /// <summary>Destroys the cached screen <paramref name="name"/> after <paramref name="t"/> seconds and forgets it now; an uncached screen is left alone.</summary>
    public static void Qmx_DestroyUI(string? name, float t)
    {
        if (Find(gCanvas, name) is not { } found || !TryGetLive(name!, out _))
            return;
        SceneObject.Destroy(found.SceneObject, t);
        CacheGameObj.Remove(name!);
    }

    /// <summary>Forgets the cached screen <paramref name="objName"/> and destroys the active object of that name or path.</summary>
    public static void Qmx_DestryRootUI(string? objName)
    {
        if (objName is null)
            return;
        if (TryGetLive(objName, out _))
            CacheGameObj.Remove(objName);
        if (SceneObject.Find(objName) is { } found)
            SceneObject.Destroy(found);
    }

    /// <summary>Hides every cached screen below the root canvas and destroys the rest, except "watting1".</summary>
    public static void Qmx_CloseAll()
    {
        if (!Alive(gCanvas))
            return;
        var children = new Transform[gCanvas!.ChildCount];
        for (int i = 0; i < children.Length; i++)
            children[i] = gCanvas.GetChild(i);
        foreach (var child in children)
        {
            string name = child.SceneObject.Name;
            if (TryGetLive(name, out var cached))
                cached!.SetActive(false);
            else if (name != "watting1")
                SceneObject.Destroy(child.SceneObject);
        }
    }

    /// <summary>The screen of <paramref name="res"/> (created when absent), destroyed 3 seconds later.</summary>
    public static Transform ShowOne(string res)
    {
        var t = Find(gCanvas, ScreenName(res)) ?? Qmx_CreateUI(res);
        SceneObject.Destroy(t.SceneObject, 3);
        return t;
    }

    public static void Qmx_DeletetAllChild(Transform? t)
    {
        if (!Alive(t))
            return;
        for (int i = t!.ChildCount - 1; i >= 0; i--)
            SceneObject.Destroy(t.GetChild(i).SceneObject);
    }

    public static Transform? Qmx_FindCanvasChild(string? path) => Find(gCanvas, path);

    public static bool Qmx_FindChild_Enable(Transform? parent, string? name) =>
        Find(parent, name) is { } child && child.SceneObject.ActiveInHierarchy;

    public static bool Qmx_Self_Enable(Transform? trans) => Alive(trans) && trans!.SceneObject.ActiveInHierarchy;

    public static void Qmx_SetToCenter(Transform? t, Transform? to)
    {
        if (Alive(t) && Alive(to))
            t!.Position = to!.Position;
    }
}
