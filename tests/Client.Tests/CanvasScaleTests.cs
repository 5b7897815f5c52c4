using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Client.Tests;

/// <summary>
/// The hall's root canvas scales its 1280x720 layout to the window's drawable pixels so that the
/// whole layout shows at any shape of window, and a high-density screen (more pixels to the same
/// window) draws it as many times larger.
/// </summary>
public sealed class CanvasScaleTests
{
    [Theory]
    [InlineData(1280, 720, 1.0f)]
    [InlineData(800, 600, 0.625f)]    // 4:3: the width decides, room is left above and below
    [InlineData(1024, 768, 0.8f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 1080, 1.5f)]    // 21:9: the height decides, room is left at the sides
    [InlineData(2560, 1440, 2.0f)]    // a 1280x720 window at 200 %: the same layout, twice the pixels
    [InlineData(800, 450, 0.625f)]    // the smallest window a player can drag to
    public void The_layout_is_scaled_to_fit_the_window_whole(int width, int height, float expected)
    {
        using var world = World.CreateHeadless();
        world.Device.ScreenWidth = width;
        world.Device.ScreenHeight = height;
        var main = BootScene.Build(debugConsole: false);
        var scaler = main.Transform.Find("Canvas")!.SceneObject.GetComponent<CanvasScaler>()!;
        float factor = scaler.ComputeScaleFactor(new System.Numerics.Vector2(width, height));
        Assert.Equal(expected, factor, 3);
        // The reference layout fits inside the window at that factor.
        Assert.True(BootScene.ReferenceResolution.X * factor <= width + 0.5f && BootScene.ReferenceResolution.Y * factor <= height + 0.5f);
        SceneObject.Destroy(main);
    }
}
