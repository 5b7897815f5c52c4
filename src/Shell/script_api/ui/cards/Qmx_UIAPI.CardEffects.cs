using Qmx.Engine.Assets;
using Qmx.Shell.Widgets;

namespace Qmx.Shell.ScriptApi.UI;

// Setting up the card reveal effects: the sprites of the rubbing cards, the page curl and the bend.
public static partial class Qmx_UIAPI
{
    /// <summary>Loads the rubbing cards' sprite list from <paramref name="path"/> + "rubPokers" unless it is loaded.</summary>
    public static void SetRubPoker(string? path) => UI.SpriteLists.RubPokerList(path);

    /// <summary>The sprite <paramref name="name"/> of the rubbing cards' list (loaded from <paramref name="path"/> first when absent).</summary>
    public static Sprite? GetRubPoker(string? name, string? path) => UI.SpriteLists.RubPokerList(path).Get(name);

    /// <summary>Gives the page-curl card on <paramref name="obj"/> its back, flap and final faces and the function to call after the flip.</summary>
    public static void StartRubCard(object? obj, Sprite? pokerBack, Sprite? pokerFront, Sprite? pokerFinish, string? callBack) =>
        CardRevealSetup.StartRubCard(obj, pokerBack, pokerFront, pokerFinish, callBack);

    /// <summary>Starts the bending card on <paramref name="obj"/>: its three faces, the callback, the grid size, the end bends and the flip's duration.</summary>
    public static void Qmx_BeginRubCard(object? obj, Texture? pokerBack, Texture? pokerFront, Texture? pokerFinish, string? callBack,
        int sizeX, int sizeY, float scaleX, float scaleY, float time) =>
        CardRevealSetup.BeginRubCard(obj, pokerBack, pokerFront, pokerFinish, callBack, sizeX, sizeY, scaleX, scaleY, time);
}
