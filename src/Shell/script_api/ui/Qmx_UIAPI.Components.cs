using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Components;

namespace Qmx.Shell.ScriptApi.UI;

/// <summary>Operations on the shell's own screen components: script-bound buttons, recycling lists, marquees.</summary>
public static partial class Qmx_UIAPI
{
    /// <summary>Makes every click on <paramref name="t"/> call <paramref name="fun"/> (replacing an earlier binding).</summary>
    public static void Qmx_SetOnClick(Transform? t, ScriptFunction? fun)
    {
        if (!Alive(t))
            return;
        var handler = t!.SceneObject.GetComponent<OnClickLua>() ?? t.SceneObject.AddComponent<OnClickLua>();
        handler.fun = fun;
    }

    /// <summary>Gives the recycling list at <paramref name="path"/> <paramref name="count"/> rows and fills its window.</summary>
    public static void Qmx_SetScrollViewChildCount(string? path, int count)
    {
        if (ScrollerAt(path, "Qmx_SetScrollViewChildCount") is not { } list)
            return;
        list.DataCount = count;
        list.Init();
    }

    /// <summary>Inserts a row into the recycling list at <paramref name="path"/>.</summary>
    public static void Qmx_AddScrollViewItem(string? path, int index) => ScrollerAt(path, "Qmx_AddScrollViewItem")?.AddItem(index);

    /// <summary>Removes a row from the recycling list at <paramref name="path"/>.</summary>
    public static void Qmx_DeleScrollViewItem(string? path, int index) => ScrollerAt(path, "Qmx_DeleScrollViewItem")?.DelItem(index);

    /// <summary>
    /// The list of the object at <paramref name="path"/>: below the root canvas first ("lobby/Rooms/Viewport/Content"),
    /// else from the scene's roots; the list may sit on the object or above it (on the scroll view).
    /// </summary>
    private static UIScroller? ScrollerAt(string? path, string operation)
    {
        var node = Find(gCanvas, path) ?? (path is null ? null : SceneObject.Find(path)?.Transform);
        var list = node is null ? null : node.SceneObject.GetComponent<UIScroller>() ?? node.SceneObject.GetComponentInParent<UIScroller>();
        if (list is null)
            Log.Error($"{operation}: no recycling list at \"{path}\"");
        return list;
    }
}
