using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Boot;
using Qmx.Shell.Components;

namespace Qmx.Shell.ScriptApi.UI;

// Pictures on nodes: by name from the card list, by index from the other lists, by URL, and their colours.
public static partial class Qmx_UIAPI
{
    /// <summary>The card-list sprite <paramref name="name"/> on <paramref name="t"/>; an http(s) address goes to the URL image loader.</summary>
    public static void Qmx_SetImage(Transform? t, string? name, string? path)
    {
        if (string.IsNullOrEmpty(name) || !Alive(t))
            return;
        if (IsWebAddress(name))
        {
            NetImageSetImage(t!, name);
            return;
        }
        if (!SceneObject.IsAlive(imgList))
            Log.Info("走错了============");
        Show(t!, CardList(path).Get(name));
    }

    public static void Qmx_SetEmImage(Transform? t, int n, string? path)
    {
        if (!Alive(t))
            return;
        var sprite = EnsureList(ref State.emsList, path + "emotions").At(n);
        Show(t!, sprite);
    }

    public static void Qmx_SetHeadImage(Transform? t, int n, string? path)
    {
        if (!Alive(t))
            return;
        var list = EnsureList(ref State.headList, path + "headimgs");
        if (ShowingWidget(t!) is null)
            return;
        Show(t!, list.At(n));
    }

    /// <summary>Item <paramref name="n"/> of the node's own list on the node (not for the one excluded activity picture).</summary>
    public static void Qmx_SetImageList(Transform? t, int n, bool setSize)
    {
        if (!Alive(t) || Qmx_IsImageListSwitchExcluded(t) || t!.SceneObject.GetComponent<ImageList>() is not { } list)
            return;
        var widget = Show(t, list.At(n));
        if (setSize)
            widget?.SetNativeSize();
    }

    /// <summary>The sprite <paramref name="name"/> of the node's own list on the node; unchanged when the list lacks it.</summary>
    public static void Qmx_SetImageList(Transform? t, string? name, bool setSize)
    {
        if (!Alive(t))
            return;
        if (t!.SceneObject.GetComponent<ImageList>()?.Get(name) is { } sprite)
            Show(t, sprite);
        if (setSize)
            ShowingWidget(t)?.SetNativeSize();
    }

    /// <summary>Whether image-list switching leaves this node alone: product "90"'s "Image" under "uiActivityNew".</summary>
    [ScriptHidden]
    public static bool Qmx_IsImageListSwitchExcluded(Transform? t) =>
        TrelProductRuntime.Is("90") && t is not null && t.SceneObject.Name == "Image" && t.Parent?.SceneObject.Name == "uiActivityNew";

    /// <summary>The sprite <paramref name="name"/> of <paramref name="t"/>'s list shown on <paramref name="targetObj"/>.</summary>
    public static void Qmx_SetOtherImage(Transform? t, Transform? targetObj, string? name, bool setSize)
    {
        if (!Alive(t) || !Alive(targetObj))
            return;
        if (t!.SceneObject.GetComponent<ImageList>()?.Get(name) is not { } sprite)
            return;
        var widget = Show(targetObj!, sprite);
        if (setSize)
            widget?.SetNativeSize();
    }

    /// <summary>Item <paramref name="n"/> of the list on <paramref name="t"/>'s parent, shown on <paramref name="t"/>.</summary>
    public static void Qmx_SetNumberImage(Transform? t, int n)
    {
        if (!Alive(t) || t!.Parent?.SceneObject.GetComponent<ImageList>() is not { } list)
            return;
        Show(t, list.At(n));
    }

    /// <summary>Item <paramref name="n"/> of the node's own list on its circle image.</summary>
    public static void Qmx_SetCircleSprite(Transform? trans, int n, bool setSize)
    {
        if (!Alive(trans) || trans!.SceneObject.GetComponent<CircleImage>() is not { } circle
            || trans.SceneObject.GetComponent<ImageList>() is not { } list)
            return;
        circle.Sprite = list.At(n);
        if (setSize)
            circle.SetNativeSize();
    }

    public static void Qmx_SetCircleSpriteFromUrl(Transform? trans, string? url)
    {
        if (Alive(trans) && url is not null && IsWebAddress(url))
            NetImageSetCircleImage(trans!, url);
    }

    public static void Qmx_SetImageColor(Transform? t, int r, int g, int b)
    {
        if (Alive(t) && ShowingWidget(t!) is { } widget)
            widget.Color = ByteColor(r, g, b);
    }

    public static void Qmx_ImageFillAmount(Transform? t, float x)
    {
        if (Alive(t) && t!.SceneObject.GetComponent<Image>() is { } image)
            image.FillAmount = x;
    }

    /// <summary>Makes the node's button usable or not, and its picture catch pointer hits or not.</summary>
    public static void Qmx_ButtonImageEfficacy(Transform? t, bool state)
    {
        if (!Alive(t))
            return;
        if (t!.SceneObject.GetComponent<Button>() is { } button)
            button.Interactable = state;
        if (t.SceneObject.GetComponent<Image>() is { } image)
            image.RaycastTarget = state;
    }

    /// <summary>Greys every graphic of the node and its active descendants.</summary>
    public static void Qmx_Gray(Transform? t)
    {
        if (!Alive(t))
            return;
        foreach (var graphic in t!.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: false))
            graphic.Color = new Color(0.5f, 0.5f, 0.5f, 1);
    }

    private static bool IsWebAddress(string text) =>
        text.StartsWith("http:", StringComparison.Ordinal) || text.StartsWith("https:", StringComparison.Ordinal);

    private static Color ByteColor(int r, int g, int b) =>
        Color.FromBytes((byte)Math.Clamp(r, 0, 255), (byte)Math.Clamp(g, 0, 255), (byte)Math.Clamp(b, 0, 255), 255);
}
