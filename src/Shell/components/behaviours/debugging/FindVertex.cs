using Qmx.Engine;
using Qmx.Engine.Input;

namespace Qmx.Shell.Components;

/// <summary>A debugging reporter: when W is pressed, logs the largest and smallest vertex x of its object's mesh, joined by "===".</summary>
public sealed class FindVertex : Component
{
    protected override void Update()
    {
        if (!World.Input.GetKeyDown(KeyCode.W) || GetComponent<MeshFilter>()?.Mesh is not { VertexCount: > 0 } mesh)
            return;
        float max = float.MinValue, min = float.MaxValue;
        foreach (var v in mesh.Vertices)
        {
            max = Math.Max(max, v.X);
            min = Math.Min(min, v.X);
        }
        Log.Info(max + "===" + min);
    }
}
