using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Components;

namespace Qmx.Shell.ScriptApi.UI;

/// <summary>Operations on the shell's own screen components: script-bound buttons, recycling lists, marquees.</summary>
public static partial class Qmx_UIAPI
{
    /// <summary>Makes every click on <paramref name="t"/> call <paramref name="fun"/> (replacing an earlier binding).</summary>
    public static void Qmx_SetOnClick(Transform? t, ScriptFunction? fun)
    {
        if (!Alive(t))
            return;
        var handler = t!.SceneObject.GetComponent<OnClickLua>() ?? t.SceneObject.AddComponent<OnClickLua>();
        handler.fun = fun;
    }
}
