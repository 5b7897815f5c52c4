/*
 * Copies the object's angles once in Start, then each Update writes all three back with Y
 * advanced, overwriting rotation set elsewhere.
 */
using System.Numerics;
using Qmx.Engine;

namespace Qmx.Shell.Components;

/// <summary>Spins its object about the world's vertical axis at 100 degrees a second.</summary>
public sealed class Rotate : Component
{
    public const float DegreesPerSecond = 100;

    public float angle_x;
    public float angle_y;
    public float angle_z;

    protected override void Start()
    {
        var e = Transform.EulerAngles;
        angle_x = e.X;
        angle_y = e.Y;
        angle_z = e.Z;
    }

    protected override void Update()
    {
        // A 0.02 s frame adds 2 degrees; the sum isn't wrapped at 360.
        angle_y += DegreesPerSecond * (float)World.Time.DeltaTime;
        Transform.EulerAngles = new Vector3(angle_x, angle_y, angle_z);
    }
}
