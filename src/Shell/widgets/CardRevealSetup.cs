using Qmx.Engine.Assets;
using Qmx.Shell.Cards;

namespace Qmx.Shell.Widgets;

/// <summary>Starting the card reveal effects: the page curl and the bend.</summary>
public static class CardRevealSetup
{
    /// <summary>Gives the page-curl card on <paramref name="obj"/> its back, flap and final faces and the function to call after the flip.</summary>
    public static void StartRubCard(object? obj, Sprite? pokerBack, Sprite? pokerFront, Sprite? pokerFinish, string? callBack)
    {
        if (ScriptObjects.ObjectOf(obj)?.GetComponent<Poker>() is { } poker)
            poker.Init(pokerBack, pokerFront, pokerFinish, callBack);
    }

    /// <summary>Starts the bending card on <paramref name="obj"/>: its three faces, the callback, the grid size, the end bends and the flip's duration.</summary>
    public static void BeginRubCard(object? obj, Texture? pokerBack, Texture? pokerFront, Texture? pokerFinish, string? callBack,
        int sizeX, int sizeY, float scaleX, float scaleY, float time)
    {
        if (ScriptObjects.ObjectOf(obj)?.GetComponent<Qmx_CreatCard>() is { } card)
            card.Begin(pokerBack, pokerFront, pokerFinish, callBack, sizeX, sizeY, scaleX, scaleY, time);
    }
}
