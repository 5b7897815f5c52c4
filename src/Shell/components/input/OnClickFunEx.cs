using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// A button handled by a script module: calls "UIOnClick"(<see cref="InModule"/>, <see cref="FunName"/>,
/// one argument per node of <see cref="ParamS"/>). It always clicks, even when it has nothing to call.
/// </summary>
public sealed class OnClickFunEx : Component, IPointerClickHandler
{
    public const string Dispatcher = "UIOnClick";

    public Transform? InModule;
    public string? FunName;
    public Transform?[]? ParamS;

    public void OnPointerClick(PointerEventData eventData)
    {
        ClickSound.Play();
        if (InModule is null || !SceneObject.IsAlive(InModule.SceneObject) || string.IsNullOrEmpty(FunName))
            return;
        var args = new List<object?>(2 + (ParamS?.Length ?? 0)) { InModule, FunName };
        ClickArguments.AppendForModule(args, ParamS);
        ScriptCallbacks.Call(Dispatcher, args.ToArray());
    }
}
