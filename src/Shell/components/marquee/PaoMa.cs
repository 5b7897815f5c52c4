using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>
/// A simple repeating marquee: <see cref="SetPaoMa"/> runs the line <see cref="txt"/> from
/// <see cref="startPos"/> until it has passed <see cref="endPos"/>, hides it, and runs it again
/// <see cref="invoke"/> seconds later.
/// </summary>
[Qmx.Scripting.ScriptFacing]
public sealed class PaoMa : Component
{
    public static string txt = "";
    public static Vector3 startPos = new(400, 0, 0);
    public static Vector3 endPos = Vector3.Zero;

    /// <summary>The line is running.</summary>
    public static bool enb;

    // Instance members the scripts reach on a marquee they hold.
    [Qmx.Scripting.ScriptFacing]
    public RectTransform? paoMaNode;
    [Qmx.Scripting.ScriptFacing]
    public int speed = 100;
    [Qmx.Scripting.ScriptFacing]
    public int invoke = 60;

    [Qmx.Scripting.ScriptFacing]
    public void SetPaoMa()
    {
        if (paoMaNode is null)
            return;
        if (paoMaNode.SceneObject.GetComponent<Text>() is { } text)
            text.Content = txt;
        paoMaNode.LocalPosition = startPos;
        endPos.X = -paoMaNode.SizeDelta.X - startPos.X;
        Transform.Find("Hint")?.SceneObject.SetActive(true);
        enb = true;
    }

    protected override void Update()
    {
        if (!enb || paoMaNode is null)
            return;
        float x = paoMaNode.LocalPosition.X - (float)World.Time.DeltaTime * speed;
        paoMaNode.LocalPosition = new Vector3(x, 0, 0);
        if (x < endPos.X)
        {
            enb = false;
            Transform.Find("Hint")?.SceneObject.SetActive(false);
            Invoke(SetPaoMa, invoke);
        }
    }
}
