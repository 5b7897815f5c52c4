using System.Collections;
using Qmx.Engine;
using Qmx.Shell.Screens;

namespace Qmx.Shell.ScriptApi.UI;

// Screens from templates: the cached creations (synchronous, root) and the uncached ones.
public static partial class Qmx_UIAPI
{
    public static Transform Qmx_CreateUI(string res) => UI.Factory.CreateUI(res, true);

    /// <summary>The screen of <paramref name="res"/> under the root canvas: the cached instance when it is live, else a new one.</summary>
    /// <exception cref="UITemplateException">The template cannot be loaded.</exception>
    public static Transform Qmx_CreateUI(string res, bool zero_size) => UI.Factory.CreateUI(res, zero_size);

    /// <summary>As <see cref="Qmx_CreateUI(string, bool)"/>, but a new screen stays a top-level object and a reused one stays where it is.</summary>
    public static Transform Qmx_CreateRootUI(string res, bool zero_size) => UI.Factory.CreateRootUI(res, zero_size);

    /// <summary>
    /// The load step of <see cref="Qmx_CreateUI(string, bool)"/> as a routine: loads the template and
    /// records the new instance in the cache under <paramref name="objName"/>. Nothing happens until it runs.
    /// </summary>
    public static IEnumerator Qmx_LoadTemplate(string res, string objName) => UI.Factory.LoadTemplateRoutine(res, objName);

    /// <summary>An uncached screen from "UI/" + <paramref name="res"/>, under the root canvas with its template's placement.</summary>
    public static Transform Qmx_CreateUIEx(string res) => UI.Factory.CreateUIEx(res);

    /// <summary>An uncached item from <paramref name="resPath"/> + <paramref name="templateName"/> under <paramref name="t"/>.</summary>
    public static Transform Qmx_CreateItem(string templateName, string resPath, Transform? t) => UI.Factory.CreateItem(templateName, resPath, t);

    /// <summary>
    /// A list item: <paramref name="res"/> is the template name (its first <paramref name="divIndex"/>
    /// characters) followed by the item count; the list node at <paramref name="parentName"/>/<paramref name="path"/>
    /// is sized for that many items and takes the new item.
    /// </summary>
    public static Transform Qmx_CreateItem(string res, string parentName, int divIndex, string resPath, string path) =>
        UI.Factory.CreateListItem(res, parentName, divIndex, resPath, path);

    /// <summary>An uncached child of <paramref name="t"/> from the template <paramref name="res"/>; null (and a log line) when it cannot be loaded.</summary>
    public static Transform? Qmx_CreateChild(Transform? t, string res, bool zero_size) => UI.Factory.CreateChild(t, res, zero_size);

    /// <summary>A copy of <paramref name="t"/> as its own child that does not answer clicks or drags.</summary>
    public static Transform? Qmx_CloneUI(Transform? t) => UI.Factory.CloneUI(t);

    /// <summary>Sizes a grid-layout node for <paramref name="index"/> rows: height (spacing + cell) × n + top padding, width 0.</summary>
    public static void Qmx_ChangeUIHeight(Transform? trans, string index) => GridSizing.SizeForRows(trans, index);

    /// <summary>Sizes a grid-layout node for <paramref name="index"/> columns: width (spacing + cell) × n + left padding, height 0.</summary>
    public static void Qmx_ChangeUIWidth(Transform? trans, string index) => GridSizing.SizeForColumns(trans, index);
}
