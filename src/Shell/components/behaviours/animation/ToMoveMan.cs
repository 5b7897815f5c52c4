using System.Numerics;
using Qmx.Engine;

namespace Qmx.Shell.Components;

/// <summary>Starts and stops the <see cref="ToMove"/> of a node; a node without one is left alone.</summary>
public sealed class ToMoveMan : Component
{
    public static void Move(Transform? node, Vector2 ep, int sp) => Of(node)?.Move(ep, sp);

    public static void Stop(Transform? node) => Of(node)?.Stop();

    private static ToMove? Of(Transform? node) =>
        SceneObject.IsAlive(node) ? node!.SceneObject.GetComponent<ToMove>() : null;
}
