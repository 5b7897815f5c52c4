/*
 * Draws the demo hall's pictures in code, without image files as sources. All pairs each output
 * path with a function, and nothing is painted until a caller invokes that function, which returns
 * a new bitmap the caller must dispose. The private methods each paint one picture at a fixed
 * pixel size, or take a size, colour or text where variants are needed. Coordinates are absolute,
 * so changing a canvas size means reworking the shapes on it. Later shapes cover earlier ones,
 * which makes the order of drawing matter.
 */
using SkiaSharp;
using static Qmx.ContentArt.Painter;

namespace Qmx.ContentArt;

/// <summary>Every picture of the demo hall, by its path under the content folder.</summary>
public static class Pictures
{
    public static IEnumerable<(string Path, Func<SKBitmap> Draw)> All()
    {
        yield return ("loading/bg.png", () => Background(1280, 720));
        yield return ("loading/slider_bg.png", SliderBack);
        yield return ("loading/slider_fill.png", SliderFill);
        yield return ("preloadzh/logo.png", () => Logo("Qmx 棋牌大厅", "好友对局 · 轻松一刻"));
        yield return ("preloaden/logo.png", () => Logo("Qmx Game Hall", "Cards with friends"));
        yield return ("preloadres/ui/bg.png", () => Background(1280, 720));
        yield return ("preloadres/ui/panel.png", Panel);
        yield return ("preloadres/ui/button.png", () => Button(Palette.Gold, Palette.GoldDeep));
        yield return ("preloadres/ui/button_gray.png", () => Button(new SKColor(0xB5, 0xBC, 0xBD), Palette.Gray));
        yield return ("preloadres/ui/room_card.png", RoomCard);
        yield return ("preloadres/ui/marquee_bg.png", MarqueeBack);
        yield return ("preloadres/ui/avatar_frame.png", AvatarFrame);
        yield return ("preloadres/ui/coin.png", Coin);
        yield return ("preloadres/ui/icon_settings.png", Gear);
        yield return ("preloadres/ui/icon_music.png", Note);
        yield return ("preloadres/ui/icon_sound.png", Speaker);
        yield return ("preloadres/ui/dot_on.png", () => Dot(Palette.Gold));
        yield return ("preloadres/ui/dot_off.png", () => Dot(Palette.Gray));
        for (int d = 0; d <= 9; d++)
        {
            // The function may run after the loop has moved on, and a for loop shares one variable
            // among its iterations. Without this copy, functions called after the enumeration
            // would draw 10.
            int digit = d;
            yield return ($"preloadres/digits/num_{digit}.png", () => Digit(digit));
        }
        // Painter.Save recognises the double ".bytes.bytes" ending and encodes this one as WebP.
        yield return ("webp/avatar_guest.bytes.bytes", Avatar);
    }

    /// <summary>
    /// The proportions follow w and h, but the lattice spacing and the 90 pixel top band are fixed.
    /// </summary>
    private static SKBitmap Background(int w, int h) => Canvas(w, h, c =>
    {
        var rect = new SKRect(0, 0, w, h);
        using (var felt = Radial(new SKPoint(w / 2f, h * 0.42f), w * 0.75f, Palette.FeltLight, Palette.FeltDark))
            c.DrawRect(rect, felt);
        // A faint lattice, like the weave of a card table.
        using var line = Stroke(Palette.Cream.WithAlpha(10), 1);
        // Each step draws both diagonals of a square of side h. Starting at -h lets lines that
        // begin left of the picture cross into it; at 1280 by 720, x runs from -720 to 1248, which
        // makes 42 crossed pairs.
        for (int x = -h; x < w; x += 48)
        {
            c.DrawLine(x, 0, x + h, h, line);
            c.DrawLine(x + h, 0, x, h, line);
        }
        // Darkens the top edge, fading from alpha 220 to nothing at 90 pixels down.
        using var glow = Vertical(new SKRect(0, 0, w, 90), Palette.FeltDark.WithAlpha(220), Palette.FeltDark.WithAlpha(0));
        c.DrawRect(new SKRect(0, 0, w, 90), glow);
    });

    private static SKBitmap Panel() => Canvas(96, 96, c =>
    {
        var r = new SKRect(3, 3, 93, 93);
        using (var fill = Fill(Palette.PanelFill)) c.DrawRoundRect(r, 22, 22, fill);
        using (var border = Stroke(Palette.Gold, 3)) c.DrawRoundRect(r, 22, 22, border);
        using var inner = Stroke(Palette.Cream.WithAlpha(40), 1);
        // Inset 5 pixels from the border with a radius smaller by the same 5 (22 to 17), so the
        // corners stay concentric.
        c.DrawRoundRect(new SKRect(8, 8, 88, 88), 17, 17, inner);
    });

    private static SKBitmap Button(SKColor top, SKColor bottom) => Canvas(192, 72, c =>
    {
        var r = new SKRect(2, 2, 190, 68);
        // Reaches 3 pixels below the body, which ends at 68, so a strip of shadow shows under the
        // button.
        using (var shadow = Fill(SKColors.Black.WithAlpha(90))) c.DrawRoundRect(new SKRect(4, 7, 190, 71), 30, 30, shadow);
        using (var body = Vertical(r, top, bottom)) c.DrawRoundRect(r, 30, 30, body);
        // The highlight covers the upper half only and has faded out by its lower edge at 34, so
        // no seam shows.
        using (var shine = Vertical(new SKRect(8, 5, 184, 34), SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(0)))
            c.DrawRoundRect(new SKRect(10, 5, 182, 34), 16, 16, shine);
        using var rim = Stroke(Palette.Ink.WithAlpha(90), 2);
        c.DrawRoundRect(r, 30, 30, rim);
    });

    private static SKBitmap SliderBack() => Canvas(64, 24, c =>
    {
        // A radius of 11 is half the height of 22, which makes the ends semicircles.
        using (var fill = Fill(SKColors.Black.WithAlpha(140))) c.DrawRoundRect(new SKRect(1, 1, 63, 23), 11, 11, fill);
        using var rim = Stroke(Palette.Gold.WithAlpha(160), 1.5f);
        c.DrawRoundRect(new SKRect(1, 1, 63, 23), 11, 11, rim);
    });

    private static SKBitmap SliderFill() => Canvas(64, 24, c =>
    {
        // On a canvas the size of SliderBack's and inset 2 pixels further, so laid over it the
        // fill leaves an even margin. The radius of 9 is again half the height.
        var r = new SKRect(3, 3, 61, 21);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(64, 0), [Palette.Coral, Palette.Gold], SKShaderTileMode.Clamp),
        };
        c.DrawRoundRect(r, 9, 9, paint);
        using var shine = Fill(SKColors.White.WithAlpha(70));
        c.DrawRoundRect(new SKRect(6, 5, 58, 11), 4, 4, shine);
    });

    private static SKBitmap RoomCard() => Canvas(120, 96, c =>
    {
        var r = new SKRect(2, 2, 118, 94);
        using (var fill = Vertical(r, Palette.FeltLight.WithAlpha(235), Palette.Felt.WithAlpha(235))) c.DrawRoundRect(r, 18, 18, fill);
        using (var stripe = Fill(Palette.Gold)) c.DrawRoundRect(new SKRect(2, 14, 12, 82), 5, 5, stripe);
        // Drawn after the stripe, so the rim stays unbroken along the left edge.
        using var rim = Stroke(Palette.Gold.WithAlpha(200), 2);
        c.DrawRoundRect(r, 18, 18, rim);
    });

    private static SKBitmap MarqueeBack() => Canvas(96, 48, c =>
    {
        using (var fill = Fill(SKColors.Black.WithAlpha(150))) c.DrawRoundRect(new SKRect(1, 1, 95, 47), 23, 23, fill);
        using var rim = Stroke(Palette.Gold.WithAlpha(120), 1.5f);
        c.DrawRoundRect(new SKRect(1, 1, 95, 47), 23, 23, rim);
    });

    private static SKBitmap AvatarFrame() => Canvas(140, 140, c =>
    {
        // Strokes straddle their radius: this ring covers 60.5 to 67.5, inside the canvas's 70,
        // and the thin one covers 58 to 60. The middle stays transparent, so a picture behind it
        // shows through.
        using (var ring = Stroke(Palette.Gold, 7)) c.DrawCircle(70, 70, 64, ring);
        using var inner = Stroke(Palette.GoldDeep, 2);
        c.DrawCircle(70, 70, 59, inner);
    });

    private static SKBitmap Avatar() => Canvas(128, 128, c =>
    {
        using (var back = Radial(new SKPoint(64, 48), 90, Palette.Coral, new SKColor(0x8E, 0x2F, 0x22))) c.DrawCircle(64, 64, 64, back);
        using var person = Fill(Palette.Cream);
        c.DrawCircle(64, 50, 22, person);
        c.Save();
        // The shoulders' oval reaches down to 150 on a 128 pixel canvas, so it is clipped to the
        // background circle. Save and Restore confine the clip to that one shape.
        using (var clip = new SKPath()) { clip.AddCircle(64, 64, 64); c.ClipPath(clip, antialias: true); }
        c.DrawOval(new SKRect(24, 78, 104, 150), person);
        c.Restore();
    });

    private static SKBitmap Coin() => Canvas(64, 64, c =>
    {
        // The gradient's centre lies up and left of the coin's, which makes the light seem to fall
        // from there.
        using (var body = Radial(new SKPoint(26, 22), 40, new SKColor(0xFF, 0xE7, 0x9A), Palette.GoldDeep)) c.DrawCircle(32, 32, 30, body);
        using (var rim = Stroke(Palette.Ink.WithAlpha(120), 2)) c.DrawCircle(32, 32, 30, rim);
        using (var inner = Stroke(new SKColor(0xFF, 0xF0, 0xB8), 2)) c.DrawCircle(32, 32, 22, inner);
        using var star = new SKPath();
        for (int i = 0; i < 8; i++)
        {
            // Eight points 45 degrees apart, starting straight up because y grows downward. The
            // radius alternates between 14 and 5, giving a star of four points: the first is at
            // (32, 18), the second near (35.5, 28.5), the third at (46, 32).
            double a = Math.PI / 4 * i - Math.PI / 2;
            float r = i % 2 == 0 ? 14 : 5;
            var p = new SKPoint(32 + (float)(Math.Cos(a) * r), 32 + (float)(Math.Sin(a) * r));
            if (i == 0) star.MoveTo(p); else star.LineTo(p);
        }
        star.Close();
        using var starPaint = Fill(new SKColor(0xFF, 0xF6, 0xD5));
        c.DrawPath(star, starPaint);
    });

    private static SKBitmap Gear() => Canvas(64, 64, c =>
    {
        using var paint = Fill(Palette.Cream);
        for (int i = 0; i < 8; i++)
        {
            // Each tooth is the same upright rectangle turned about the centre. Restoring undoes
            // the turn; otherwise the angles would add up from one tooth to the next.
            c.Save();
            c.RotateDegrees(45 * i, 32, 32);
            c.DrawRoundRect(new SKRect(27, 4, 37, 20), 3, 3, paint);
            c.Restore();
        }
        // The disc's top is at 13 and the teeth reach in to 20, so the overlap joins them into one
        // shape.
        c.DrawCircle(32, 32, 19, paint);
        // The hole is painted in the felt colour, not cut out, so it stays that colour on other
        // backgrounds.
        using var hole = Fill(Palette.Felt);
        c.DrawCircle(32, 32, 8, hole);
    });

    private static SKBitmap Note() => Canvas(64, 64, c =>
    {
        using var paint = Fill(Palette.Cream);
        c.DrawOval(new SKRect(8, 40, 28, 56), paint);
        c.DrawOval(new SKRect(36, 34, 56, 50), paint);
        // Each stem's right edge meets the right end of its note head, at 28 and 56, and the
        // slanted beam covers both stem tops.
        c.DrawRect(new SKRect(24, 10, 28, 48), paint);
        c.DrawRect(new SKRect(52, 6, 56, 42), paint);
        using var beam = new SKPath();
        beam.MoveTo(24, 10); beam.LineTo(56, 4); beam.LineTo(56, 13); beam.LineTo(24, 19); beam.Close();
        c.DrawPath(beam, paint);
    });

    private static SKBitmap Speaker() => Canvas(64, 64, c =>
    {
        using var paint = Fill(Palette.Cream);
        using var body = new SKPath();
        body.MoveTo(8, 24); body.LineTo(20, 24); body.LineTo(34, 10); body.LineTo(34, 54); body.LineTo(20, 40); body.LineTo(8, 40); body.Close();
        c.DrawPath(body, paint);
        using var wave = Stroke(Palette.Cream, 4);
        wave.StrokeCap = SKStrokeCap.Round;
        // Angles start at the right and grow clockwise, so -50 with a sweep of 100 is symmetric
        // about the horizontal and opens away from the speaker. Passing false leaves out the lines
        // to the centre.
        c.DrawArc(new SKRect(30, 20, 50, 44), -50, 100, false, wave);
        c.DrawArc(new SKRect(28, 10, 60, 54), -50, 100, false, wave);
    });

    private static SKBitmap Dot(SKColor color) => Canvas(32, 32, c =>
    {
        using var paint = Fill(color);
        c.DrawCircle(16, 16, 12, paint);
    });

    private static SKBitmap Digit(int digit) => Canvas(36, 52, c =>
    {
        string text = digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The face is looked up with "0" for each digit, so the ten pictures share one typeface.
        using var font = new SKFont(Face(true, "0"), 50) { Embolden = true };
        float width = font.MeasureText(text);
        font.GetFontMetrics(out var m);
        // Centres the digit in the fixed 36 by 52 cell with the same baseline formula as
        // CentredText. Equal cells let digits stand side by side without shifting.
        float x = (36 - width) / 2, y = 26 - (m.Ascent + m.Descent) / 2;
        // Drawn before the fill, which covers the inner half of the stroke and leaves about 2.5
        // pixels of outline. Round joins keep sharp corners from growing spikes.
        using var outline = Stroke(Palette.Ink, 5);
        outline.StrokeJoin = SKStrokeJoin.Round;
        c.DrawText(text, x, y, font, outline);
        using var fill = Vertical(new SKRect(0, 6, 36, 48), new SKColor(0xFF, 0xF3, 0xB0), Palette.GoldDeep);
        c.DrawText(text, x, y, font, fill);
    });

    private static SKBitmap Logo(string title, string subtitle) => Canvas(720, 220, c =>
    {
        // Three fanned cards as the emblem.
        for (int i = 0; i < 3; i++)
        {
            c.Save();
            // Turns the cards by -18, 0 and 18 degrees about a point below their lower edge at
            // 112, so they spread like a held hand. Later cards lie on top, and the middle one has
            // the dark pip.
            c.RotateDegrees(-18 + 18 * i, 96, 170);
            var card = new SKRect(70, 40, 122, 112);
            using (var face = Fill(Palette.Cream)) c.DrawRoundRect(card, 7, 7, face);
            using (var rim = Stroke(Palette.GoldDeep, 2.5f)) c.DrawRoundRect(card, 7, 7, rim);
            using (var pip = Fill(i == 1 ? Palette.Ink : Palette.Coral)) c.DrawCircle(96, 76, 9, pip);
            c.Restore();
        }
        // Text is not shrunk to fit. With the centre at 430 on a 720 pixel canvas, 290 pixels
        // remain to the right, so a line wider than 580 is cut off.
        CentredText(c, title, new SKPoint(430, 92), 68, Palette.Gold, true, SKColors.Black.WithAlpha(140));
        CentredText(c, subtitle, new SKPoint(430, 164), 30, Palette.Cream, false);
    });
}
