using Qmx.Engine.UI;

namespace Qmx.Engine.Tweens;

/// <summary>Tweens of a graphic's colour and alpha and of a camera's field of view.</summary>
public static class WidgetTweens
{
    public static Tween TweenColor(this Graphic g, Color to, float duration)
    {
        var runner = g.World.Tweens;
        var s = runner.Rent(TweenKind.Color, g, duration);
        s.Graphic = g;
        s.To4 = to.ToVector4();
        return runner.Start(s);
    }

    /// <summary>The alpha of the graphic's colour to <paramref name="to"/>; red, green and blue stay as they are.</summary>
    public static Tween TweenAlpha(this Graphic g, float to, float duration)
    {
        var runner = g.World.Tweens;
        var s = runner.Rent(TweenKind.Alpha, g, duration);
        s.Graphic = g;
        s.To4 = new System.Numerics.Vector4(0, 0, 0, to);
        return runner.Start(s);
    }

    /// <summary>The vertical field of view, in degrees, to <paramref name="to"/>.</summary>
    public static Tween TweenFieldOfView(this Camera camera, float to, float duration)
    {
        var runner = camera.World.Tweens;
        var s = runner.Rent(TweenKind.FieldOfView, camera, duration);
        s.Camera = camera;
        s.To = new System.Numerics.Vector3(to, 0, 0);
        return runner.Start(s);
    }
}
