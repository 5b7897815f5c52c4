using Qmx.Engine;

namespace Qmx.Shell.Screens;

/// <summary>Hiding and destroying screens: a cached screen is hidden (to be reopened cheaply), any other destroyed.</summary>
public sealed class ScreenCloser(RootCanvas canvas, ScreenCache cache, ScreenFactory factory)
{
    /// <summary>The screen kept when every other goes.</summary>
    private const string WaitingScreen = "watting1";

    /// <summary>Hides the cached screen <paramref name="name"/>; an uncached node of that name below the root canvas is destroyed.</summary>
    public void DeleteUI(string? name)
    {
        if (canvas.Find(name) is not { } found)
            return;
        if (cache.TryGetLive(name!, out var cached))
            cached!.SetActive(false);
        else
            SceneObject.Destroy(found.SceneObject);
    }

    /// <summary>As <see cref="DeleteUI"/> with the screen name of a resource path.</summary>
    public void CloseOne(string? res) => DeleteUI(res is null ? null : ScreenCache.ScreenName(res));

    /// <summary>Destroys the cached screen <paramref name="name"/> after <paramref name="t"/> seconds and forgets it now; an uncached screen is left alone.</summary>
    public void DestroyUI(string? name, float t)
    {
        if (canvas.Find(name) is not { } found || !cache.TryGetLive(name!, out _))
            return;
        SceneObject.Destroy(found.SceneObject, t);
        cache.Forget(name!);
    }

    /// <summary>Forgets the cached screen <paramref name="objName"/> and destroys the active object of that name or path.</summary>
    public void DestroyRootUI(string? objName)
    {
        if (objName is null)
            return;
        if (cache.TryGetLive(objName, out _))
            cache.Forget(objName);
        if (SceneObject.Find(objName) is { } found)
            SceneObject.Destroy(found);
    }

    /// <summary>Hides every cached screen below the root canvas and destroys the rest, except "watting1".</summary>
    public void CloseAll()
    {
        var root = canvas.Root;
        if (!SceneObject.IsAlive(root))
            return;
        var children = new Transform[root!.ChildCount];
        for (int i = 0; i < children.Length; i++)
            children[i] = root.GetChild(i);
        foreach (var child in children)
        {
            string name = child.SceneObject.Name;
            if (cache.TryGetLive(name, out var cached))
                cached!.SetActive(false);
            else if (name != WaitingScreen)
                SceneObject.Destroy(child.SceneObject);
        }
    }

    /// <summary>The screen of <paramref name="res"/> (created when absent), destroyed 3 seconds later.</summary>
    public Transform ShowOne(string res)
    {
        var t = canvas.Find(ScreenCache.ScreenName(res)) ?? factory.CreateUI(res, true);
        SceneObject.Destroy(t.SceneObject, 3);
        return t;
    }

    /// <summary>Destroys every child of <paramref name="t"/>.</summary>
    public static void DestroyChildren(Transform? t)
    {
        if (!SceneObject.IsAlive(t))
            return;
        for (int i = t!.ChildCount - 1; i >= 0; i--)
            SceneObject.Destroy(t.GetChild(i).SceneObject);
    }
}
