/*
 * Draws three text boxes in one frame and compares the engine's measurements with the pixels that
 * were lit. One box wraps, one must shrink its font to fit and one must grow it. The sizes are
 * taken from the text components while the world is alive, and the screenshot is examined
 * afterwards.
 */
using Qmx.Engine.Raylib.Tests.Support;
using Qmx.Engine.Text;
using UiText = Qmx.Engine.UI.Text;

namespace Qmx.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class TextDrawingTests(WindowFixture fixture)
{
    private const int H = WindowFixture.Height;

    /// <summary>
    /// Counts pixels whose red is above 128, which white and the yellow of the big character both
    /// pass. The right and bottom limits are exclusive, and the area is cut to the picture, so one
    /// that lies outside gives 0.
    /// </summary>
    private static int LitPixels(Qmx.Engine.Imaging.PixelImage shot, int x0, int y0, int x1, int y1)
    {
        int lit = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(shot.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(shot.Width, x1); x++)
                if (shot.Rgb(x, y).R > 128)
                    lit++;
        return lit;
    }

    [Fact]
    public void Latin_and_chinese_text_wrap_inside_their_box_and_best_fit_shrinks_to_fit()
    {
        // WithHost disposes the world before it returns, so the measurements are carried out in
        // these locals.
        int wrappedLines = 0, fittedSize = 0, bigSize = 0;
        float preferredHeight = 0;
        var shot = fixture.WithHost(host =>
        {
            var canvas = SceneKit.Canvas();
            var wrapped = SceneKit.Node("Wrapped", canvas.Transform, 10, 110, 220, 200).Add<UiText>();
            wrapped.Content = "The hall opens at nine. 大厅九点开门，欢迎光临！今天有新的比赛。";
            wrapped.FontSize = 22;
            var fitted = SceneKit.Node("Fitted", canvas.Transform, 250, 230, 220, 60).Add<UiText>();
            fitted.Content = "Best fit makes this long sentence small enough to fit 最佳";
            fitted.ResizeTextForBestFit = true;
            fitted.ResizeTextMinSize = 8;
            fitted.ResizeTextMaxSize = 40;
            fitted.Alignment = TextAnchor.MiddleCenter;
            var big = SceneKit.Node("Big", canvas.Transform, 250, 20, 220, 150).Add<UiText>();
            big.Content = "大";
            big.ResizeTextForBestFit = true;
            big.ResizeTextMinSize = 10;
            big.ResizeTextMaxSize = 90;
            big.Alignment = TextAnchor.MiddleCenter;
            big.Color = new Color(1, 0.8f, 0.2f, 1);
            var picture = host.RunFrameAndCapture(1.0 / 60);
            wrappedLines = wrapped.Layout.Lines.Count;
            fittedSize = fitted.CachedFontSize;
            bigSize = big.CachedFontSize;
            preferredHeight = wrapped.PreferredHeight;
            return picture;
        });
        PictureAssert.MatchesReference(shot, "text-latin-chinese");
        Assert.InRange(wrappedLines, 3, 8);
        // Strictly between the limits 8 and 40, so the size was really fitted and not just clamped
        // to one end.
        Assert.InRange(fittedSize, 9, 39);
        Assert.True(LitPixels(shot, 10, H - 310, 230, H - 110) > 800, "the wrapped text drew");
        // Columns 231..247 lie in the gap between the wrapped box, which ends at 230, and the
        // boxes that start at 250.
        Assert.Equal(0, LitPixels(shot, 231, H - 310, 248, H - 110));  // nothing spills right of its box
        Assert.True(LitPixels(shot, 250, H - 290, 470, H - 230) > 300, "the fitted text drew");
        Assert.Equal(90, bigSize); // best fit grows a short text up to the largest size
        Assert.True(LitPixels(shot, 250, H - 170, 470, H - 20) > 800, "the grown character drew");
        // What the engine measured is what was drawn: the drawn rows span the preferred height.
        int lastRow = 0;
        // Scans the box one row at a time, and the last lit row wins.
        for (int y = H - 310; y < H - 110; y++)
            if (LitPixels(shot, 10, y, 230, y + 1) > 0)
                lastRow = y;
        // Measured from the top of the box, row 10. The last lit row may fall up to 14 px short of
        // the preferred height, but at most 2 px beyond it.
        Assert.InRange(lastRow - (H - 310), preferredHeight - 14, preferredHeight + 2);
    }
}
