using Qmx.Engine;
using Qmx.Shell.Components;
using Qmx.Shell.Screens;

namespace Qmx.Shell.Widgets;

/// <summary>Rows of the recycling lists, found by path below the root canvas or from the scene's roots.</summary>
public sealed class ScrollListOperations(RootCanvas canvas)
{
    /// <summary>Gives the recycling list at <paramref name="path"/> <paramref name="count"/> rows and fills its window.</summary>
    public void SetChildCount(string? path, int count)
    {
        if (ScrollerAt(path, "Qmx_SetScrollViewChildCount") is not { } list)
            return;
        list.DataCount = count;
        list.Init();
    }

    /// <summary>Inserts a row into the recycling list at <paramref name="path"/>.</summary>
    public void AddItem(string? path, int index) => ScrollerAt(path, "Qmx_AddScrollViewItem")?.AddItem(index);

    /// <summary>Removes a row from the recycling list at <paramref name="path"/>.</summary>
    public void DeleteItem(string? path, int index) => ScrollerAt(path, "Qmx_DeleScrollViewItem")?.DelItem(index);

    /// <summary>
    /// The list of the object at <paramref name="path"/>: below the root canvas first ("lobby/Rooms/Viewport/Content"),
    /// else from the scene's roots; the list may sit on the object or above it (on the scroll view).
    /// </summary>
    private UIScroller? ScrollerAt(string? path, string operation)
    {
        var node = canvas.Find(path) ?? (path is null ? null : SceneObject.Find(path)?.Transform);
        var list = node is null ? null : node.SceneObject.GetComponent<UIScroller>() ?? node.SceneObject.GetComponentInParent<UIScroller>();
        if (list is null)
            Log.Error($"{operation}: no recycling list at \"{path}\"");
        return list;
    }
}
