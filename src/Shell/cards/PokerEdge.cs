using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Cards;

/// <summary>Which edge of a page-curl card a zone starts drags from.</summary>
public enum PokerSide
{
    Right,
    Left,
    Top,
    Bottom,
}

/// <summary>
/// An edge zone of a page-curl card: a press starts the drag from <see cref="side"/>, the release ends it.
/// The zone needs a graphic that takes pointer hits (a transparent image will do).
/// </summary>
public sealed class PokerEdge : Component, IPointerDownHandler, IPointerUpHandler
{
    public Poker? poker;
    public PokerSide side;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (poker is null)
            return;
        switch (side)
        {
            case PokerSide.Right: poker.OnMouseDragRightPage(); break;
            case PokerSide.Left: poker.OnMouseDragLeftPage(); break;
            case PokerSide.Top: poker.OnMouseDragTopPage(); break;
            default: poker.OnMouseDragBottomPage(); break;
        }
    }

    public void OnPointerUp(PointerEventData eventData) => poker?.OnMouseRelease();
}
