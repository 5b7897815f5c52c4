using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// Lets a script destroy the object it sits on from inside a callback: <see cref="DestoryMe"/>
/// asks once, and the object goes in the next frame's update, outside the caller's step.
/// </summary>
[ScriptFacing]
public sealed class DestorySelf : Component
{
    /// <summary>For the scripts' own bookkeeping; the shell does not read it.</summary>
    [ScriptFacing]
    public bool alive = true;

    /// <summary>1 while a destruction is asked for and not yet done.</summary>
    [NotCopied]
    public int destroyRequested;

    /// <summary>1 once a request was accepted; later requests are ignored.</summary>
    [NotCopied]
    public int requestAccepted;

    [ScriptFacing]
    public void DestoryMe()
    {
        if (requestAccepted != 0)
            return;
        requestAccepted = 1;
        destroyRequested = 1;
    }

    protected override void Update()
    {
        if (destroyRequested == 0)
            return;
        destroyRequested = 0;
        SceneObject.Destroy(SceneObject);
    }
}
