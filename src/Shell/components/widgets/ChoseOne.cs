using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>
/// One choice of a row of choices: a click ticks the choice of <see cref="objs"/> that has this
/// object's name (its "Background/Checkmark" shown) and unticks every other.
/// </summary>
public sealed class ChoseOne : Component, IPointerClickHandler
{
    public Transform?[]? objs;

    [Engine.Templates.NotCopied]
    public string objName = "";

    protected override void Start() => objName = SceneObject.Name;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (objs is null)
            return;
        foreach (var choice in objs)
        {
            if (!SceneObject.IsAlive(choice))
                continue;
            choice!.Find("Background/Checkmark")?.SceneObject.SetActive(choice.SceneObject.Name == objName);
        }
    }
}
