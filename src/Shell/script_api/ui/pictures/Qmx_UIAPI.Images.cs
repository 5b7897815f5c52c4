using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Widgets;

namespace Qmx.Shell.ScriptApi.UI;

// Pictures on nodes: by name from the card list, by index from the other lists, by URL, and their colours.
public static partial class Qmx_UIAPI
{
    /// <summary>The card-list sprite <paramref name="name"/> on <paramref name="t"/>; an http(s) address goes to the URL image loader.</summary>
    public static void Qmx_SetImage(Transform? t, string? name, string? path) => UI.Images.SetImage(t, name, path);

    public static void Qmx_SetEmImage(Transform? t, int n, string? path) => UI.Images.SetEmImage(t, n, path);

    public static void Qmx_SetHeadImage(Transform? t, int n, string? path) => UI.Images.SetHeadImage(t, n, path);

    /// <summary>Item <paramref name="n"/> of the node's own list on the node (not for the one excluded activity picture).</summary>
    public static void Qmx_SetImageList(Transform? t, int n, bool setSize) => ImageOperations.SetImageList(t, n, setSize);

    /// <summary>The sprite <paramref name="name"/> of the node's own list on the node; unchanged when the list lacks it.</summary>
    public static void Qmx_SetImageList(Transform? t, string? name, bool setSize) => ImageOperations.SetImageList(t, name, setSize);

    /// <summary>Whether image-list switching leaves this node alone: product "90"'s "Image" under "uiActivityNew".</summary>
    [ScriptHidden]
    public static bool Qmx_IsImageListSwitchExcluded(Transform? t) => ImageOperations.IsImageListSwitchExcluded(t);

    /// <summary>The sprite <paramref name="name"/> of <paramref name="t"/>'s list shown on <paramref name="targetObj"/>.</summary>
    public static void Qmx_SetOtherImage(Transform? t, Transform? targetObj, string? name, bool setSize) =>
        ImageOperations.SetOtherImage(t, targetObj, name, setSize);

    /// <summary>Item <paramref name="n"/> of the list on <paramref name="t"/>'s parent, shown on <paramref name="t"/>.</summary>
    public static void Qmx_SetNumberImage(Transform? t, int n) => ImageOperations.SetNumberImage(t, n);

    /// <summary>Item <paramref name="n"/> of the node's own list on its circle image.</summary>
    public static void Qmx_SetCircleSprite(Transform? trans, int n, bool setSize) => ImageOperations.SetCircleSprite(trans, n, setSize);

    public static void Qmx_SetCircleSpriteFromUrl(Transform? trans, string? url) => UI.Images.SetCircleSpriteFromUrl(trans, url);

    public static void Qmx_SetImageColor(Transform? t, int r, int g, int b) => ImageOperations.SetImageColor(t, r, g, b);

    public static void Qmx_ImageFillAmount(Transform? t, float x) => ImageOperations.SetFillAmount(t, x);

    /// <summary>Makes the node's button usable or not, and its picture catch pointer hits or not.</summary>
    public static void Qmx_ButtonImageEfficacy(Transform? t, bool state) => ImageOperations.SetButtonUsable(t, state);

    /// <summary>Greys every graphic of the node and its active descendants.</summary>
    public static void Qmx_Gray(Transform? t) => ImageOperations.Gray(t);
}
