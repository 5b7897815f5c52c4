using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Boot;
using Qmx.Shell.Components;

namespace Qmx.Shell.Widgets;

/// <summary>Pictures on nodes: by name from the card list, by index from the other lists, by URL, and their colours.</summary>
public sealed class ImageOperations(SpriteLists lists, NetImages netImages)
{
    /// <summary>The card-list sprite <paramref name="name"/> on <paramref name="t"/>; an http(s) address goes to the URL image loader.</summary>
    public void SetImage(Transform? t, string? name, string? path)
    {
        if (string.IsNullOrEmpty(name) || !SceneObject.IsAlive(t))
            return;
        if (ScriptObjects.IsWebAddress(name))
        {
            netImages.SetImage(t!, name);
            return;
        }
        if (!SceneObject.IsAlive(lists.Cards))
            Log.Info("走错了============");
        SpriteDisplay.Show(t!, lists.CardList(path).Get(name));
    }

    public void SetEmImage(Transform? t, int n, string? path)
    {
        if (!SceneObject.IsAlive(t))
            return;
        var sprite = lists.EmotionList(path).At(n);
        SpriteDisplay.Show(t!, sprite);
    }

    public void SetHeadImage(Transform? t, int n, string? path)
    {
        if (!SceneObject.IsAlive(t))
            return;
        var list = lists.HeadList(path);
        if (SpriteDisplay.ShowingWidget(t!) is null)
            return;
        SpriteDisplay.Show(t!, list.At(n));
    }

    /// <summary>Item <paramref name="n"/> of the node's own list on the node (not for the one excluded activity picture).</summary>
    public static void SetImageList(Transform? t, int n, bool setSize)
    {
        if (!SceneObject.IsAlive(t) || IsImageListSwitchExcluded(t) || t!.SceneObject.GetComponent<ImageList>() is not { } list)
            return;
        var widget = SpriteDisplay.Show(t, list.At(n));
        if (setSize)
            widget?.SetNativeSize();
    }

    /// <summary>The sprite <paramref name="name"/> of the node's own list on the node; unchanged when the list lacks it.</summary>
    public static void SetImageList(Transform? t, string? name, bool setSize)
    {
        if (!SceneObject.IsAlive(t))
            return;
        if (t!.SceneObject.GetComponent<ImageList>()?.Get(name) is { } sprite)
            SpriteDisplay.Show(t, sprite);
        if (setSize)
            SpriteDisplay.ShowingWidget(t)?.SetNativeSize();
    }

    /// <summary>Whether image-list switching leaves this node alone: product "90"'s "Image" under "uiActivityNew".</summary>
    public static bool IsImageListSwitchExcluded(Transform? t) =>
        TrelProductRuntime.Is("90") && t is not null && t.SceneObject.Name == "Image" && t.Parent?.SceneObject.Name == "uiActivityNew";

    /// <summary>The sprite <paramref name="name"/> of <paramref name="t"/>'s list shown on <paramref name="targetObj"/>.</summary>
    public static void SetOtherImage(Transform? t, Transform? targetObj, string? name, bool setSize)
    {
        if (!SceneObject.IsAlive(t) || !SceneObject.IsAlive(targetObj))
            return;
        if (t!.SceneObject.GetComponent<ImageList>()?.Get(name) is not { } sprite)
            return;
        var widget = SpriteDisplay.Show(targetObj!, sprite);
        if (setSize)
            widget?.SetNativeSize();
    }

    /// <summary>Item <paramref name="n"/> of the list on <paramref name="t"/>'s parent, shown on <paramref name="t"/>.</summary>
    public static void SetNumberImage(Transform? t, int n)
    {
        if (!SceneObject.IsAlive(t) || t!.Parent?.SceneObject.GetComponent<ImageList>() is not { } list)
            return;
        SpriteDisplay.Show(t, list.At(n));
    }

    /// <summary>Item <paramref name="n"/> of the node's own list on its circle image.</summary>
    public static void SetCircleSprite(Transform? trans, int n, bool setSize)
    {
        if (!SceneObject.IsAlive(trans) || trans!.SceneObject.GetComponent<CircleImage>() is not { } circle
            || trans.SceneObject.GetComponent<ImageList>() is not { } list)
            return;
        circle.Sprite = list.At(n);
        if (setSize)
            circle.SetNativeSize();
    }

    public void SetCircleSpriteFromUrl(Transform? trans, string? url)
    {
        if (SceneObject.IsAlive(trans) && url is not null && ScriptObjects.IsWebAddress(url))
            netImages.SetCircleImage(trans!, url);
    }

    public static void SetImageColor(Transform? t, int r, int g, int b)
    {
        if (SceneObject.IsAlive(t) && SpriteDisplay.ShowingWidget(t!) is { } widget)
            widget.Color = ScriptObjects.ByteColor(r, g, b);
    }

    public static void SetFillAmount(Transform? t, float x)
    {
        if (SceneObject.IsAlive(t) && t!.SceneObject.GetComponent<Image>() is { } image)
            image.FillAmount = x;
    }

    /// <summary>Makes the node's button usable or not, and its picture catch pointer hits or not.</summary>
    public static void SetButtonUsable(Transform? t, bool state)
    {
        if (!SceneObject.IsAlive(t))
            return;
        if (t!.SceneObject.GetComponent<Button>() is { } button)
            button.Interactable = state;
        if (t.SceneObject.GetComponent<Image>() is { } image)
            image.RaycastTarget = state;
    }

    /// <summary>Greys every graphic of the node and its active descendants.</summary>
    public static void Gray(Transform? t)
    {
        if (!SceneObject.IsAlive(t))
            return;
        foreach (var graphic in t!.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: false))
            graphic.Color = new Color(0.5f, 0.5f, 0.5f, 1);
    }
}
