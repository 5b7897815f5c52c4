using System.Numerics;
using Qmx.Engine;

namespace Qmx.Shell.Components;

/// <summary>
/// Tumbles a die while enabled: every frame its local rotation turns by <see cref="speed"/>
/// (degrees per second of game time about the local X, Y and Z axes). Disabling it stops the die
/// where it is. The dice roll enables and disables it.
/// </summary>
public sealed class DieSpin : Component
{
    public Vector3 speed = new(720, 540, 360);

    protected override void Update() =>
        Transform.Rotate(speed * (float)World.Time.DeltaTime);
}
