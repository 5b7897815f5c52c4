using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>
/// A simple repeating marquee: <see cref="SetPaoMa"/> runs the line <see cref="txt"/> from
/// <see cref="startPos"/> until it has passed <see cref="endPos"/>, hides it, and runs it again
/// <see cref="invoke"/> seconds later. The line and its run are the world's: every marquee of a world
/// shows the same.
/// </summary>
[Qmx.Scripting.ScriptFacing]
public sealed class PaoMa : Component
{
    /// <summary>The line and its run in one world.</summary>
    private sealed class Line
    {
        public string txt = "";
        public Vector3 startPos = new(400, 0, 0);
        public Vector3 endPos = Vector3.Zero;
        public bool enb;
    }

    // The script-facing statics find the world the scripts run in; an instance finds its own, once.
    private static Line CurrentLine => WorldServices.Current.GetOrAdd<Line>();
    private Line? _line;
    private Line WorldLine => _line ??= World.Services.GetOrAdd<Line>();

    public static string txt { get => CurrentLine.txt; set => CurrentLine.txt = value; }
    public static Vector3 startPos { get => CurrentLine.startPos; set => CurrentLine.startPos = value; }
    public static Vector3 endPos { get => CurrentLine.endPos; set => CurrentLine.endPos = value; }

    /// <summary>The line is running.</summary>
    public static bool enb { get => CurrentLine.enb; set => CurrentLine.enb = value; }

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
        var line = WorldLine;
        if (paoMaNode.SceneObject.GetComponent<Text>() is { } text)
            text.Content = line.txt;
        paoMaNode.LocalPosition = line.startPos;
        line.endPos.X = -paoMaNode.SizeDelta.X - line.startPos.X;
        Transform.Find("Hint")?.SceneObject.SetActive(true);
        line.enb = true;
    }

    protected override void Update()
    {
        var line = WorldLine;
        if (!line.enb || paoMaNode is null)
            return;
        float x = paoMaNode.LocalPosition.X - (float)World.Time.DeltaTime * speed;
        paoMaNode.LocalPosition = new Vector3(x, 0, 0);
        if (x < line.endPos.X)
        {
            line.enb = false;
            Transform.Find("Hint")?.SceneObject.SetActive(false);
            Invoke(SetPaoMa, invoke);
        }
    }
}
