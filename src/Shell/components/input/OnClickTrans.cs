using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>A button that hands one or two nodes of its screen to the script function <see cref="fun"/>.</summary>
public sealed class OnClickTrans : Component, IPointerClickHandler
{
    public string fun = "";
    public Transform? t1;
    public Transform? t2;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (t1 is not null)
        {
            if (t2 is not null)
                ScriptCallbacks.Call(fun, t1, t2);
            else
                ScriptCallbacks.Call(fun, t1);
        }
        else if (!string.IsNullOrEmpty(fun))
            ScriptCallbacks.Call(fun);
    }
}
