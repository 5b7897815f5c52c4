using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// A button that calls the script function <see cref="FunName"/> with one argument per node of
/// <see cref="ParamS"/>. With no nodes the function takes no arguments; the name "0" then means
/// "sound only".
/// </summary>
public sealed class OnClickFun : Component, IPointerClickHandler
{
    public string? FunName;
    public Transform?[]? ParamS;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (string.IsNullOrEmpty(FunName))
            return;
        ClickSound.Play();
        if (ParamS is { Length: > 0 })
            ScriptCallbacks.Call(FunName, ClickArguments.ForClick(ParamS));
        else if (FunName != "0")
            ScriptCallbacks.Call(FunName);
    }
}
