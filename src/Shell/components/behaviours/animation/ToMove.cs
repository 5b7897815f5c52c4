using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Templates;

namespace Qmx.Shell.Components;

/// <summary>
/// Moves its object in its parent's plane towards (<see cref="endPos_x"/>, <see cref="endPos_y"/>) at
/// <see cref="speed"/> local units a second while <see cref="enb"/> is on. It stops as soon as the
/// whole-number parts of the position match the target's, so a move may end short of the exact point.
/// </summary>
public sealed class ToMove : Component
{
    public bool enb;
    public float endPos_x;
    public float endPos_y;
    public int speed;

    /// <summary>The target point.</summary>
    [NotCopied]
    public Vector2 endPos
    {
        get => new(endPos_x, endPos_y);
        set { endPos_x = value.X; endPos_y = value.Y; }
    }

    public void Move(Vector2 ep, int sp)
    {
        endPos = ep;
        speed = sp;
        enb = true;
    }

    public void Stop() => enb = false;

    protected override void Update()
    {
        if (!enb)
            return;
        var at = Transform.LocalPosition;
        if (MathF.Floor(at.X) == MathF.Floor(endPos_x) && MathF.Floor(at.Y) == MathF.Floor(endPos_y))
        {
            enb = false;
            return;
        }
        var next = MoveTowards(new Vector2(at.X, at.Y), endPos, Math.Max(0, speed) * (float)World.Time.DeltaTime);
        Transform.LocalPosition = new Vector3(next, 0);
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float length = d.Length();
        return length <= maxStep || length == 0 ? to : from + d / length * maxStep;
    }
}
