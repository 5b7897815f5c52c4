using System.Numerics;
using Qmx.Engine.UI;

namespace Qmx.Engine.Tests.UI;

/// <summary>A screen canvas under a plain object, as the boot scene's "main/Canvas" is, scaled for a smaller window.</summary>
public class CanvasUnderObjectTests : WorldTest
{
    [Theory]
    [InlineData(640, 360, 1f)]
    [InlineData(640, 360, 2f)]   // the parent's own scale does not leak into the canvas
    [InlineData(1920, 1080, 1f)]
    public void The_canvas_covers_the_screen_at_the_scale_factor(int width, int height, float parentScale)
    {
        World.Device.ScreenWidth = width;
        World.Device.ScreenHeight = height;
        var main = new SceneObject("main");
        main.Transform.LocalScale = new Vector3(parentScale);
        var canvasObject = SceneObject.CreateUI("Canvas", main.Transform);
        var canvas = canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        World.Step(0.02);

        float factor = width / 1280f;
        Assert.Equal(factor, canvas.ScaleFactor, 4);
        Assert.Equal(factor, canvasObject.Transform.LossyScale.X, 4);
        var corners = ((RectTransform)canvasObject.Transform).GetWorldCorners();
        Assert.Equal(0, corners[0].X, 2);
        Assert.Equal(0, corners[0].Y, 2);
        Assert.Equal(width, corners[2].X, 2);
        Assert.Equal(height, corners[2].Y, 2);
    }
}
