/*
 * Draws UI text in a real window through the shared window fixture, then checks both a stored
 * reference picture and numbers taken from the text's own layout. Each test builds its nodes
 * inside the fixture's host callback, runs one captured frame, and copies the layout results out
 * next to the picture. The assertions then count pixels in rectangles derived from the node
 * positions. Node y is measured up from the bottom of the canvas while picture rows run down from
 * the top, so a node at y with height h covers rows H - (y + h) up to H - y.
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
    /// Counts pixels in a half-open rectangle, clamped to the picture, so x1 and y1 are not
    /// included and a rectangle wholly outside gives 0. Only the red channel is tested: white and
    /// the orange of the big character count as lit, but a pure green or blue glyph would not.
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
        // Filled in by the callback, which itself can return only the picture.
        int wrappedLines = 0, fittedSize = 0, bigSize = 0;
        float preferredHeight = 0;
        var shot = fixture.WithHost(host =>
        {
            var canvas = SceneKit.Canvas();
            // Sits at y 110 with height 200, hence the rows H - 310 to H - 110 used below.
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
            // Read after the frame has run, so the numbers belong to the text in the picture.
            wrappedLines = wrapped.Layout.Lines.Count;
            fittedSize = fitted.CachedFontSize;
            bigSize = big.CachedFontSize;
            preferredHeight = wrapped.PreferredHeight;
            return picture;
        });
        PictureAssert.MatchesReference(shot, "text-latin-chinese");
        Assert.InRange(wrappedLines, 3, 8);
        // The range excludes both limits, 8 and 40, so the size must come from fitting and not
        // from hitting either bound.
        Assert.InRange(fittedSize, 9, 39);
        Assert.True(LitPixels(shot, 10, H - 310, 230, H - 110) > 800, "the wrapped text drew");
        Assert.Equal(0, LitPixels(shot, 231, H - 310, 248, H - 110));  // nothing spills right of its box
        Assert.True(LitPixels(shot, 250, H - 290, 470, H - 230) > 300, "the fitted text drew");
        Assert.Equal(90, bigSize); // best fit grows a short text up to the largest size
        Assert.True(LitPixels(shot, 250, H - 170, 470, H - 20) > 800, "the grown character drew");
        // What the engine measured is what was drawn: the drawn rows span the preferred height.
        int lastRow = 0;
        // Scans the box one row at a time and keeps the last row with ink. The earlier count of
        // more than 800 lit pixels ensures that some row sets it.
        for (int y = H - 310; y < H - 110; y++)
            if (LitPixels(shot, 10, y, 230, y + 1) > 0)
                lastRow = y;
        // Measures from the top of the box, where the text starts. A preferred height of 100
        // accepts a last row 86 to 102 below that top.
        Assert.InRange(lastRow - (H - 310), preferredHeight - 14, preferredHeight + 2);
    }

    /// <summary>
    /// Walks the same clamped, half-open rectangle as LitPixels but lets the caller judge all three
    /// channels, which coloured runs need.
    /// </summary>
    private static int Pixels(Qmx.Engine.Imaging.PixelImage shot, int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(shot.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(shot.Width, x1); x++)
            {
                var c = shot.Rgb(x, y);
                if (match((c.R, c.G, c.B)))
                    n++;
            }
        return n;
    }

    [Fact]
    public void Rich_text_draws_each_run_in_its_colour_size_and_style_where_the_layout_measured_it()
    {
        UiText? text = null;
        float[] runRight = [];
        var shot = fixture.WithHost(host =>
        {
            var canvas = SceneKit.Canvas();
            text = SceneKit.Node("Rich", canvas.Transform, 10, 200, 620, 120).Add<UiText>();
            text.Content = "<color=#ff3030>Red</color> <b>Bold</b> <i>Italic</i> <size=56>Big</size> <color=#30ff30>绿色</color>";
            text.FontSize = 28;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.Alignment = TextAnchor.UpperLeft;
            var picture = host.RunFrameAndCapture(1.0 / 60);
            // Single throws unless the text stayed on one line, which the overflow setting above
            // provides for; the edges below would be meaningless over several lines.
            var runs = text.Layout.Lines.Single().Runs!;
            float x = 10;
            // Running sum from the node's left edge at 10, so runRight[i] is the right edge of run
            // i and the left edge of the next. Widths of 40, 8 and 60 would give 50, 58 and 118.
            // ToArray matters: it evaluates the query once, in order, and a second enumeration
            // would carry on from the old x.
            runRight = runs.Select(r => x += r.Width).ToArray();
            return picture;
        });
        PictureAssert.MatchesReference(shot, "text-rich-runs");
        var line = text!.Layout.Lines.Single();
        Assert.Equal("Red Bold Italic Big 绿色", line.Text);
        // Start and Length index the text with its tags removed, so the run is found by the
        // characters it covers.
        Assert.Equal(56, text.Layout.Lines.Single().Runs!.Single(r => line.Text.Substring(r.Start, r.Length) == "Big").Size);
        int top = H - 320, bottom = H - 200;
        static bool Red((int R, int G, int B) c) => c.R > 180 && c.G < 90 && c.B < 90;
        static bool Green((int R, int G, int B) c) => c.G > 180 && c.R < 90 && c.B < 90;
        static bool White((int R, int G, int B) c) => c.R > 180 && c.G > 180 && c.B > 180;
        // The red run lies where the layout put it, and nowhere else is red.
        Assert.True(Pixels(shot, 10, top, (int)runRight[0], bottom, Red) > 80, "the red run drew red");
        // Starts two columns late to leave room for the truncated edge and soft glyph borders.
        Assert.Equal(0, Pixels(shot, (int)runRight[0] + 2, top, 640, bottom, Red));
        // The green characters end the line, in green; the plain runs are white.
        int greenStart = (int)runRight[^2];
        Assert.True(Pixels(shot, greenStart, top, (int)runRight[^1] + 2, bottom, Green) > 150, "the green run drew green");
        Assert.Equal(0, Pixels(shot, 10, top, greenStart - 2, bottom, Green));
        Assert.True(Pixels(shot, (int)runRight[0], top, greenStart, bottom, White) > 300);
        // The big run is taller than the rest: its glyphs reach rows the small ones do not.
        int bigLeft = (int)runRight[^4], bigRight = (int)runRight[^3];
        // Tests each row as a strip one pixel high and counts those holding at least one white
        // pixel between the two columns.
        int RowsLit(int x0, int x1) => Enumerable.Range(top, bottom - top).Count(y => Pixels(shot, x0, y, x1, y + 1, White) > 0);
        Assert.True(RowsLit(bigLeft, bigRight) > RowsLit(10, (int)runRight[0]) + 12, "the sized run drew bigger");
        // Nothing is drawn past the measured end of the line.
        Assert.Equal(0, Pixels(shot, (int)runRight[^1] + 3, top, 640, bottom, c => c.R > 100 || c.G > 100 || c.B > 100));
    }
}
