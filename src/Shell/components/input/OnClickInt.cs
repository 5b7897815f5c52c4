using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// A button of a row of buttons: calls <see cref="fun"/>(<see cref="n"/>), where n is either set in the
/// template or, with <see cref="usedChildIndex"/>, the button's position among its siblings.
/// </summary>
public sealed class OnClickInt : Component, IPointerClickHandler, IPointerDownHandler
{
    public string fun = "";
    public int n;
    public bool usedChildIndex;
    public AudioClip? buttonMusic;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (usedChildIndex)
            n = ChildIndex.Of(Transform);
        ClickSound.Play(buttonMusic);
        ScriptCallbacks.Call(fun, n);
    }

    // Takes the press so that a parent's press handler does not see it.
    public void OnPointerDown(PointerEventData eventData) { }
}
