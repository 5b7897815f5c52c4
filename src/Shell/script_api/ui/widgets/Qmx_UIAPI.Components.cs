using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Widgets;

namespace Qmx.Shell.ScriptApi.UI;

// The shell's own screen components: script-bound buttons, recycling lists, marquees.
public static partial class Qmx_UIAPI
{
    /// <summary>Makes every click on <paramref name="t"/> call <paramref name="fun"/> (replacing an earlier binding).</summary>
    public static void Qmx_SetOnClick(Transform? t, ScriptFunction? fun) => WidgetOperations.SetOnClick(t, fun);

    /// <summary>Gives the recycling list at <paramref name="path"/> <paramref name="count"/> rows and fills its window.</summary>
    public static void Qmx_SetScrollViewChildCount(string? path, int count) => UI.ScrollLists.SetChildCount(path, count);

    /// <summary>Inserts a row into the recycling list at <paramref name="path"/>.</summary>
    public static void Qmx_AddScrollViewItem(string? path, int index) => UI.ScrollLists.AddItem(path, index);

    /// <summary>Removes a row from the recycling list at <paramref name="path"/>.</summary>
    public static void Qmx_DeleScrollViewItem(string? path, int index) => UI.ScrollLists.DeleteItem(path, index);

    /// <summary>Gives <paramref name="showText"/> to the marquee on <paramref name="trans"/> (a count of 1000 or more makes it the standing line).</summary>
    public static void Qmx_SetPaoMaDengForAll(Transform? trans, string? showText, int num) => MarqueeOperations.SetForAll(trans, showText, num);

    /// <summary>
    /// Gives the text to the main menu's marquee when it is showing; otherwise hangs the hint screen,
    /// at (0, 290), under each active node named in <paramref name="gameType"/> (paths separated by ",")
    /// and gives the text to its marquee. The hint screen is one cached instance, so it ends under the last such node.
    /// </summary>
    public static void Qmx_SetPaoMaDeng(int num, string? showText, string? gameType) => UI.Marquees.Set(num, showText, gameType);

    /// <summary>Restarts the main menu's marquee text at the right with <paramref name="str"/>.</summary>
    public static void Qmx_SetPaoMaText(string? str) => UI.Marquees.SetText(str);
}
