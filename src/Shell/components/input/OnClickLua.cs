using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>A button bound at run time to a script function (see <c>Qmx_UIAPI.Qmx_SetOnClick</c>).</summary>
public sealed class OnClickLua : Component, IPointerClickHandler
{
    /// <summary>The function called on each click, without arguments.</summary>
    [Qmx.Engine.Templates.NotCopied]
    public ScriptFunction? fun;

    public void OnPointerClick(PointerEventData eventData) => fun?.Call();
}
