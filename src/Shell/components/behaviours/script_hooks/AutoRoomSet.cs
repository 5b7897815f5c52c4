using Qmx.Engine;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// Hands pairs of its nodes to the scripts the first time it is shown, so a room screen can lay itself
/// out: (<see cref="t1"/>, <see cref="t2"/>) to <see cref="fun1"/>, (<see cref="t3"/>, <see cref="t4"/>)
/// to <see cref="fun2"/> and (<see cref="t5"/>, <see cref="t6"/>) to <see cref="fun3"/>. A pair whose
/// second node is missing goes as one argument; a pair whose first is missing calls with none.
/// </summary>
public sealed class AutoRoomSet : Component
{
    /// <summary>On until the first showing.</summary>
    public bool f = true;
    public string fun1 = "";
    public string fun2 = "";
    public string fun3 = "";
    public Transform? t1;
    public Transform? t2;
    public Transform? t3;
    public Transform? t4;
    public Transform? t5;
    public Transform? t6;

    protected override void OnEnable()
    {
        if (!f)
            return;
        f = false;
        Report(t1, t2, fun1);
        Report(t3, t4, fun2);
        Report(t5, t6, fun3);
    }

    private static void Report(Transform? first, Transform? second, string fun)
    {
        bool hasFirst = SceneObject.IsAlive(first), hasSecond = SceneObject.IsAlive(second);
        if (hasFirst && !hasSecond)
            ScriptCallbacks.Call(fun, first);
        else if (hasFirst)
            ScriptCallbacks.Call(fun, first, second);
        else if (!string.IsNullOrEmpty(fun))
            ScriptCallbacks.Call(fun);
    }
}
