using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>A plus or minus button of a stepper: switches its option's toggle on, then steps the <see cref="ValueList"/> of <see cref="obj"/>.</summary>
public sealed class AddValue : Component, IPointerClickHandler
{
    public bool isAdd;

    /// <summary>The option the stepper belongs to (a toggle); chosen when it is stepped.</summary>
    public SceneObject? curGo;

    /// <summary>The object with the values.</summary>
    public SceneObject? obj;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (SceneObject.IsAlive(curGo) && curGo!.GetComponent<Toggle>() is { IsOn: false } toggle)
            toggle.IsOn = true;
        if (!SceneObject.IsAlive(obj) || obj!.GetComponent<ValueList>() is not { } values)
            return;
        if (isAdd) values.AddValue();
        else values.SubValue();
    }
}
