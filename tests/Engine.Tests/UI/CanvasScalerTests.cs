/*
 * Checks how CanvasScaler turns a screen size and a reference resolution into one scale factor.
 * The width and height ratios are blended by a weight, or the smaller or larger one is taken, and
 * the canvas rect becomes the screen size divided by the factor.
 */
using System.Numerics;
using Qmx.Engine.UI;

namespace Qmx.Engine.Tests.UI;

public class CanvasScalerTests : UiTest
{
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(2560, 1440, 0f, 2f)]
    [InlineData(1280, 1440, 0f, 1f)]      // width matched
    [InlineData(1280, 1440, 1f, 2f)]      // height matched
    [InlineData(2560, 720, 0.5f, 1.41421f)] // halfway in log space: sqrt(2 * 1)
    public void Scale_with_screen_size_matches_width_or_height_by_weight(int w, int h, float match, float expected)
    {
        World.Device.ScreenWidth = w;
        World.Device.ScreenHeight = h;
        var scaler = Root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = match;
        // The factor and the rect are read only after a frame has applied the scaler's settings.
        Frames(1);
        Assert.Equal(expected, Canvas.ScaleFactor, 4);
        var rect = Root.RectTransform!.Rect;
        Assert.Equal(w / expected, rect.Width, 1);
        Assert.Equal(h / expected, rect.Height, 1);
        // The canvas covers the screen whatever the factor.
        var corners = Root.RectTransform.GetWorldCorners();
        Assert.Equal(0, corners[0].X, 2);
        Assert.Equal(h, corners[2].Y, 2);
    }

    /// <summary>
    /// The ratios are 1.28 and 0.72. Expand takes the smaller, so the whole reference fits; Shrink
    /// takes the larger, so the reference covers the screen.
    /// </summary>
    [Fact]
    public void Expand_and_shrink_fit_or_cover_the_reference()
    {
        var scaler = Root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1000, 1000);
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        Assert.Equal(0.72f, scaler.ComputeScaleFactor(new Vector2(1280, 720)), 4);
        scaler.ScreenMatchMode = ScreenMatchMode.Shrink;
        Assert.Equal(1.28f, scaler.ComputeScaleFactor(new Vector2(1280, 720)), 4);
    }
}
