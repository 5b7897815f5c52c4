using System.Numerics;
using Qmx.Engine;

namespace Qmx.Shell.Screens;

/// <summary>Where new screens and items go, and whether a node shows.</summary>
public static class ScreenPlacement
{
    /// <summary>Under the parent, at its origin, unit scale; a rect layout loses its size delta when asked.</summary>
    public static void Place(SceneObject instance, Transform? parent, bool zeroSize)
    {
        var t = instance.Transform;
        t.SetParent(SceneObject.IsAlive(parent) ? parent : null, false);
        t.LocalScale = Vector3.One;
        t.LocalPosition = Vector3.Zero;
        if (zeroSize && t is RectTransform rect)
            rect.SizeDelta = Vector2.Zero;
    }

    /// <summary>Puts <paramref name="t"/> at the world position of <paramref name="to"/> when both live.</summary>
    public static void MoveTo(Transform? t, Transform? to)
    {
        if (SceneObject.IsAlive(t) && SceneObject.IsAlive(to))
            t!.Position = to!.Position;
    }

    /// <summary>The node lives and is active in the hierarchy.</summary>
    public static bool IsShowing(Transform? t) => SceneObject.IsAlive(t) && t!.SceneObject.ActiveInHierarchy;
}
