using Qmx.Scripting;
using Qmx.Shell.Components;

namespace Qmx.Shell.ScriptApi.UI;

// The shared sprite lists, made once on first use; scripts may put their own list in place of the visible ones.
public static partial class Qmx_UIAPI
{
    /// <summary>The card list (faces, suits, tile markers).</summary>
    [ScriptHidden] public static ImageList? imgList { get => UI.SpriteLists.Cards; set => UI.SpriteLists.Cards = value; }
    public static ImageList? emsList { get => UI.SpriteLists.Emotions; set => UI.SpriteLists.Emotions = value; }
    public static ImageList? headList { get => UI.SpriteLists.Heads; set => UI.SpriteLists.Heads = value; }
    public static ImageList? rubPokerList { get => UI.SpriteLists.RubPokers; set => UI.SpriteLists.RubPokers = value; }
    /// <summary>Never loaded here; the scripts fill it.</summary>
    public static ImageList? PokerList { get => UI.SpriteLists.Pokers; set => UI.SpriteLists.Pokers = value; }

    /// <summary>The card list, loaded from <paramref name="path"/> + "cards" when absent.</summary>
    [ScriptHidden] public static ImageList CardList(string? path) => UI.SpriteLists.CardList(path);

    /// <summary>The list of card backs for rubbing, loaded from <paramref name="path"/> + "rubPokers" (holder named "rubPokers") when absent.</summary>
    [ScriptHidden] public static ImageList RubPokerList(string? path) => UI.SpriteLists.RubPokerList(path);
}
