using Qmx.Engine;
using Qmx.Shell.Screens;

namespace Qmx.Shell.ScriptApi.UI;

// Hiding and destroying screens, and the lookups the scripts use to find them.
public static partial class Qmx_UIAPI
{
    /// <summary>Hides the cached screen <paramref name="name"/>; an uncached node of that name below the root canvas is destroyed.</summary>
    public static void Qmx_DeleteUI(string? name) => UI.Closer.DeleteUI(name);

    public static void Qmx_CloseOne(string? res) => UI.Closer.CloseOne(res);

    /// <summary>Destroys the cached screen <paramref name="name"/> after <paramref name="t"/> seconds and forgets it now; an uncached screen is left alone.</summary>
    public static void Qmx_DestroyUI(string? name, float t) => UI.Closer.DestroyUI(name, t);

    /// <summary>Forgets the cached screen <paramref name="objName"/> and destroys the active object of that name or path.</summary>
    public static void Qmx_DestryRootUI(string? objName) => UI.Closer.DestroyRootUI(objName);

    /// <summary>Hides every cached screen below the root canvas and destroys the rest, except "watting1".</summary>
    public static void Qmx_CloseAll() => UI.Closer.CloseAll();

    /// <summary>The screen of <paramref name="res"/> (created when absent), destroyed 3 seconds later.</summary>
    public static Transform ShowOne(string res) => UI.Closer.ShowOne(res);

    public static void Qmx_DeletetAllChild(Transform? t) => ScreenCloser.DestroyChildren(t);

    public static Transform? Qmx_FindCanvasChild(string? path) => UI.Canvas.Find(path);

    public static bool Qmx_FindChild_Enable(Transform? parent, string? name) => ScreenPlacement.IsShowing(RootCanvas.FindBelow(parent, name));

    public static bool Qmx_Self_Enable(Transform? trans) => ScreenPlacement.IsShowing(trans);

    public static void Qmx_SetToCenter(Transform? t, Transform? to) => ScreenPlacement.MoveTo(t, to);
}
