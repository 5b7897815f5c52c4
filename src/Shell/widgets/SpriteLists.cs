using Qmx.Engine;
using Qmx.Shell.Components;
using Qmx.Shell.Screens;

namespace Qmx.Shell.Widgets;

/// <summary>
/// The shared sprite lists: each is made once, on first use, from a list template whose instance stays
/// in the scene as the list's holder. Scripts may put their own list in place of the visible ones.
/// </summary>
public sealed class SpriteLists
{
    private ImageList? _cards, _emotions, _heads, _rubPokers;

    /// <summary>The card list (faces, suits, tile markers).</summary>
    public ImageList? Cards { get => _cards; set => _cards = value; }
    public ImageList? Emotions { get => _emotions; set => _emotions = value; }
    public ImageList? Heads { get => _heads; set => _heads = value; }
    public ImageList? RubPokers { get => _rubPokers; set => _rubPokers = value; }

    /// <summary>Never loaded here; the scripts fill it.</summary>
    public ImageList? Pokers { get; set; }

    /// <summary>The card list, loaded from <paramref name="path"/> + "cards" when absent.</summary>
    public ImageList CardList(string? path) => Ensure(ref _cards, path + "cards");

    /// <summary>The emoticon list, loaded from <paramref name="path"/> + "emotions" when absent.</summary>
    public ImageList EmotionList(string? path) => Ensure(ref _emotions, path + "emotions");

    /// <summary>The head picture list, loaded from <paramref name="path"/> + "headimgs" when absent.</summary>
    public ImageList HeadList(string? path) => Ensure(ref _heads, path + "headimgs");

    /// <summary>The list of card backs for rubbing, loaded from <paramref name="path"/> + "rubPokers" (holder named "rubPokers") when absent.</summary>
    public ImageList RubPokerList(string? path) => Ensure(ref _rubPokers, path + "rubPokers", "rubPokers");

    // A list whose holder was destroyed (a scene reload, a script's list on a closed screen) counts as absent.
    private static ImageList Ensure(ref ImageList? list, string template, string? holderName = null)
    {
        if (SceneObject.IsAlive(list))
            return list!;
        var holder = ScreenTemplates.Require(template).Instantiate(null);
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
}
