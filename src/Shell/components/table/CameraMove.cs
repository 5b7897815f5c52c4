using System.Collections;
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Tweens;

namespace Qmx.Shell.Components;

/// <summary>
/// The table camera's push-in: it moves forward and, a while after the call, back to where it stood
/// before its first frame (<see cref="curPos"/>).
/// </summary>
public sealed class CameraMove : Component
{
    public Vector3 curPos;

    private bool _captured;
    private Routine? _back;

    protected override void Start() => Capture();

    private void Capture()
    {
        if (_captured) return;
        curPos = Transform.Position;
        _captured = true;
    }

    /// <summary>
    /// Moves from <see cref="curPos"/> <paramref name="dis"/> units along the camera's forward
    /// direction in <paramref name="time"/> seconds; <paramref name="waitTime"/> seconds after this
    /// call (not after the push-in ends) it moves back to <see cref="curPos"/> in <paramref name="time"/>.
    /// </summary>
    public void DoNear(float time, float dis, float waitTime)
    {
        Capture();
        StopRoutine(_back);
        this.Transform.KillTweens();
        Transform.Position = curPos;
        Transform.TweenPosition(curPos + Transform.Forward * dis, time);
        _back = StartRoutine(Back(time, waitTime));
    }

    private IEnumerator Back(float time, float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        Transform.KillTweens(); // the push-in may still run
        Transform.TweenPosition(curPos, time);
        _back = null;
    }
}
