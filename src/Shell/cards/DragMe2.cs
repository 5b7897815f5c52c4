using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Widgets;

namespace Qmx.Shell.Cards;

/// <summary>
/// A card of a hand over which the player drags to select a run of cards: the cards from the one the drag
/// started on to the one under the pointer are tinted with <see cref="colorArray"/>. At the end the hand
/// turns white again and the scripts get the range through <see cref="fun2"/>, or, for a drag that ends
/// on its own card over something not tagged "poker", a click through "click_poker_PDK".
/// </summary>
public sealed class DragMe2 : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string ClickFunction = "click_poker_PDK";

    public Transform? parent2;
    public string fun2 = "";
    public int startIndex = -1;
    public int curIndex;
    public int paiNum2;

    /// <summary>The tint as three whole numbers from 0 to 255.</summary>
    public float[] colorArray = [255, 255, 255];

    protected override void Start()
    {
        parent2 = Transform.Parent;
        startIndex = -1;
    }

    public void OnBeginDrag(PointerEventData eventData) => startIndex = LastChildNamed(Name);

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerCurrentRaycast is { } over && over.Transform.Parent is { } overParent)
        {
            int index = LastChildNamed(overParent.SceneObject.Name);
            if (index >= 0)
                curIndex = index;
        }
        paiNum2 = curIndex - startIndex;
        if (parent2 is null)
            return;
        int low = Math.Min(startIndex, curIndex), high = Math.Max(startIndex, curIndex);
        for (int i = 0; i < parent2.ChildCount; i++)
        {
            if (i >= low && i <= high)
                Tint(parent2.GetChild(i), Channel(0), Channel(1), Channel(2));
            else
                Tint(parent2.GetChild(i), 255, 255, 255);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (parent2 is not null)
            for (int i = 0; i < parent2.ChildCount; i++)
                Tint(parent2.GetChild(i), 255, 255, 255);
        if (eventData.PointerCurrentRaycast is { } over && paiNum2 == 0 && over.Tag != "poker")
            ScriptCallbacks.Call(ClickFunction, curIndex);
        else
            ScriptCallbacks.Call(fun2, startIndex, curIndex, Color(0), Color(1), Color(2));
    }

    private float Color(int i) => i < colorArray.Length ? colorArray[i] : 255;

    private int Channel(int i) => (int)Math.Clamp(Color(i), 0, 255);

    private int LastChildNamed(string name)
    {
        if (parent2 is null)
            return -1;
        for (int i = parent2.ChildCount - 1; i >= 0; i--)
            if (parent2.GetChild(i).SceneObject.Name == name)
                return i;
        return -1;
    }

    // A card's picture is its first child, with up to three parts of its own.
    private static void Tint(Transform card, int r, int g, int b)
    {
        if (card.ChildCount == 0)
            return;
        var picture = card.GetChild(0);
        ImageOperations.SetImageColor(picture, r, g, b);
        for (int i = 0; i < Math.Min(3, picture.ChildCount); i++)
            ImageOperations.SetImageColor(picture.GetChild(i), r, g, b);
    }
}
