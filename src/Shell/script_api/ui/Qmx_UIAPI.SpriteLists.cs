using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Components;

namespace Qmx.Shell.ScriptApi.UI;

// The shared sprite lists: each is made once, on first use, from a list template whose instance stays
// in the scene as the list's holder. Scripts may put their own list in place of the visible ones.
public static partial class Qmx_UIAPI
{
    /// <summary>The card list (faces, suits, tile markers).</summary>
    [ScriptHidden] public static ImageList? imgList { get => State.imgList; set => State.imgList = value; }
    public static ImageList? emsList { get => State.emsList; set => State.emsList = value; }
    public static ImageList? headList { get => State.headList; set => State.headList = value; }
    public static ImageList? rubPokerList { get => State.rubPokerList; set => State.rubPokerList = value; }
    /// <summary>Never loaded here; the scripts fill it.</summary>
    public static ImageList? PokerList { get => State.PokerList; set => State.PokerList = value; }

    /// <summary>The card list, loaded from <paramref name="path"/> + "cards" when absent.</summary>
    [ScriptHidden]
    public static ImageList CardList(string? path) => EnsureList(ref State.imgList, path + "cards");

    /// <summary>The list of card backs for rubbing, loaded from <paramref name="path"/> + "rubPokers" (holder named "rubPokers") when absent.</summary>
    [ScriptHidden]
    public static ImageList RubPokerList(string? path) => EnsureList(ref State.rubPokerList, path + "rubPokers", "rubPokers");

    // A list whose holder was destroyed (a scene reload, a script's list on a closed screen) counts as absent.
    private static ImageList EnsureList(ref ImageList? list, string template, string? holderName = null)
    {
        if (SceneObject.IsAlive(list))
            return list!;
        var holder = RequireTemplate(template).Instantiate(null);
        if (holderName is not null)
            holder.Name = holderName;
        list = holder.GetComponent<ImageList>() ?? holder.GetComponentInChildren<ImageList>(includeInactive: true);
        if (list is null)
        {
            SceneObject.Destroy(holder);
            throw new UITemplateException(template, "it has no ImageList");
        }
        return list;
    }

    /// <summary>Shows <paramref name="sprite"/> on the node's image widget, or on its circle image when it has no image widget.</summary>
    private static Graphic? Show(Transform t, Sprite? sprite)
    {
        if (t.SceneObject.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
            return image;
        }
        if (t.SceneObject.GetComponent<CircleImage>() is { } circle)
        {
            circle.Sprite = sprite;
            return circle;
        }
        return null;
    }

    /// <summary>The widget that shows the node's sprite by the same rule.</summary>
    private static Graphic? ShowingWidget(Transform t) =>
        (Graphic?)t.SceneObject.GetComponent<Image>() ?? t.SceneObject.GetComponent<CircleImage>();
}
