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

    private const string MainMenuMarquee = "Menu/MainMenu/Hint/PaoMa";
    private const string HintScreen = "commonres/Hint";

    /// <summary>Gives <paramref name="showText"/> to the marquee on <paramref name="trans"/> (a count of 1000 or more makes it the standing line).</summary>
    public static void Qmx_SetPaoMaDengForAll(Transform? trans, string? showText, int num)
    {
        if (!Alive(trans) || trans!.SceneObject.GetComponent<PaoMaDeng>() is not { } marquee)
            return;
        marquee.posX = 0;
        marquee.SetShowText(showText, num);
    }

    /// <summary>
    /// Gives the text to the main menu's marquee when it is showing; otherwise hangs the hint screen,
    /// at (0, 290), under each active node named in <paramref name="gameType"/> (paths separated by ",")
    /// and gives the text to its marquee. The hint screen is one cached instance, so it ends under the last such node.
    /// </summary>
    public static void Qmx_SetPaoMaDeng(int num, string? showText, string? gameType)
    {
        if (Find(gCanvas, MainMenuMarquee) is { } menu && menu.SceneObject.ActiveInHierarchy)
        {
            Qmx_SetPaoMaDengForAll(menu, showText, num);
            return;
        }
        if (string.IsNullOrEmpty(gameType))
            return;
        foreach (var path in gameType.Split(','))
        {
            if (Find(gCanvas, path) is not { } node || !node.SceneObject.ActiveInHierarchy)
                continue;
            var hint = Qmx_CreateUI(HintScreen);
            hint.SetParent(node, false);
            hint.LocalPosition = new System.Numerics.Vector3(0, 290, 0);
            Qmx_SetPaoMaDengForAll(hint.Find("PaoMa"), showText, num);
        }
    }

    /// <summary>Restarts the main menu's marquee text at the right with <paramref name="str"/>.</summary>
    public static void Qmx_SetPaoMaText(string? str)
    {
        if (Find(gCanvas, MainMenuMarquee + "/Text") is not { } text)
            return;
        text.LocalPosition = new System.Numerics.Vector3(1856, 0, 0);
        if (text.SceneObject.GetComponent<Engine.UI.Text>() is { } label)
            label.Content = str ?? "";
    }
}
