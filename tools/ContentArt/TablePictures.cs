/*
 * Draws the images of a card, dice and prize wheel table with vector calls, from the background
 * down to small icons. All lists each relative path with a function; the caller invokes it, saves
 * the bitmap and disposes it. The drawing methods pass a lambda to Canvas and paint back to front,
 * so the order of calls decides what covers what. Card and Back work in card units that a scale
 * enlarges, and Tumble builds its frames from Die. Numbers in the file names encode card, face and
 * frame, so those formulas and the drawing arguments must change together.
 */
using System.Globalization;
using SkiaSharp;
using static Qmx.ContentArt.Painter;

namespace Qmx.ContentArt;

/// <summary>The Bull Fight table's pictures: the felt, the 52 cards and their back, dice, bots' faces, badges and the prize wheel.</summary>
public static class TablePictures
{
    public const int CardWidth = 96;
    public const int CardHeight = 132;

    private static readonly SKColor CardRed = new(0xC8, 0x2A, 0x2A);
    private static readonly SKColor CardBlack = new(0x1C, 0x1C, 0x24);

    public static IEnumerable<(string Path, Func<SKBitmap> Draw)> All()
    {
        yield return ("bullfight/felt.png", Felt);
        for (int code = 0; code < 52; code++)
        {
            // The number packs suit and rank: 37 gives rank 37 % 13 + 1 = 12, a queen, and suit 37
            // / 13 = 2, hearts. The local copy is needed because a for loop has one shared
            // variable; a caller that collected the list before drawing would otherwise find 52 in
            // each of these lambdas.
            int card = code;
            yield return ($"bullfight/cards/c{card.ToString(CultureInfo.InvariantCulture)}.png", () => Card(card % 13 + 1, card / 13, 1));
        }
        yield return ("bullfight/cards/back.png", () => Back(1));
        // The card the player squeezes or peels open is shown large.
        for (int code = 0; code < 52; code++)
        {
            int card = code;
            yield return ($"bullfight/big/c{card.ToString(CultureInfo.InvariantCulture)}.png", () => Card(card % 13 + 1, card / 13, LargeScale));
        }
        yield return ("bullfight/big/back.png", () => Back(LargeScale));
        yield return ("bullfight/big/edge_shade.png", () => Shade(20, 336, horizontal: true));
        yield return ("bullfight/big/edge_shade_v.png", () => Shade(240, 20, horizontal: false));
        yield return ("bullfight/big/lifted_shade.png", () => Canvas(240, 336, c => { using var p = Fill(SKColors.Black.WithAlpha(110)); c.DrawRoundRect(new SKRect(0, 0, 240, 336), 20, 20, p); }));
        yield return ("bullfight/big/fold_shadow.png", FoldShadow);
        for (int face = 1; face <= 6; face++)
        {
            int f = face;
            yield return ($"bullfight/dice/d{f.ToString(CultureInfo.InvariantCulture)}.png", () => Die(f));
        }
        // The 2D dice roll's frames: four a face, the face itself first, then three tumbling views.
        for (int face = 1; face <= 6; face++)
        {
            for (int step = 0; step < 4; step++)
            {
                // Copied for the same reason as card above. Frames run from 0 to 23 in blocks of
                // four: face 3, step 2 becomes (3 - 1) * 4 + 2 = 10.
                int f = face, s = step;
                yield return ($"mjres/dice/f{((f - 1) * 4 + s).ToString(CultureInfo.InvariantCulture)}.png", () => Tumble(f, s));
            }
        }
        yield return ("bullfight/avatars/avatar_bot1.png", () => BotFace(new SKColor(0x3F, 0x8E, 0xC9), Palette.Cream));
        yield return ("bullfight/avatars/avatar_bot2.png", () => BotFace(Palette.Coral, new SKColor(0xFF, 0xE0, 0xB0)));
        yield return ("bullfight/avatars/avatar_bot3.png", () => BotFace(new SKColor(0x6A, 0xB0, 0x4C), Palette.Cream));
        yield return ("bullfight/avatars/avatar_guest.png", () => BotFace(new SKColor(0x9A, 0x5B, 0xC4), Palette.Cream));
        yield return ("bullfight/ui/banker.png", Banker);
        yield return ("bullfight/ui/plate.png", Plate);
        yield return ("bullfight/ui/seat.png", SeatBack);
        yield return ("bullfight/ui/glow.png", Glow);
        yield return ("bullfight/ui/icon_back.png", BackArrow);
        yield return ("bullfight/ui/icon_share.png", ShareIcon);
        yield return ("bullfight/ui/icon_mic.png", MicIcon);
        yield return ("bullfight/wheel/wheel.png", Wheel);
        yield return ("bullfight/wheel/pointer.png", Pointer);
        yield return ("bullfight/wheel/light.png", SectorLight);
        yield return ("preloadres/ui/icon_wheel.png", WheelIcon);
    }

    private static SKBitmap Felt() => Canvas(1280, 720, c =>
    {
        using (var room = Radial(new SKPoint(640, 360), 900, new SKColor(0x2A, 0x1A, 0x12), new SKColor(0x12, 0x0A, 0x06)))
            c.DrawRect(new SKRect(0, 0, 1280, 720), room);
        // The rail, the cloth and the inner line each use a corner radius of half their height
        // (600 / 2 = 300, 544 / 2 = 272, 488 / 2 = 244), which makes their ends full half circles.
        // Change a height and its radius has to follow.
        var rail = new SKRect(70, 90, 1210, 690);
        using (var wood = Vertical(rail, new SKColor(0x8A, 0x52, 0x24), new SKColor(0x4A, 0x28, 0x10))) c.DrawRoundRect(rail, 300, 300, wood);
        using (var rim = Stroke(Palette.Gold.WithAlpha(170), 4)) c.DrawRoundRect(rail, 300, 300, rim);
        var felt = new SKRect(100, 118, 1180, 662);
        using (var cloth = Radial(new SKPoint(640, 380), 620, Palette.FeltLight, Palette.FeltDark)) c.DrawRoundRect(felt, 272, 272, cloth);
        using (var inner = Stroke(Palette.Cream.WithAlpha(50), 2)) c.DrawRoundRect(new SKRect(130, 146, 1150, 634), 244, 244, inner);
        CentredText(c, "Qmx", new SKPoint(640, 300), 64, Palette.Cream.WithAlpha(36));
    });

    /// <summary>A card face, drawn in card units and scaled (the large card is drawn, not stretched).</summary>
    private static SKBitmap Card(int rank, int suit, float scale) => Canvas((int)(CardWidth * scale), (int)(CardHeight * scale), c =>
    {
        // Everything below is in 96 by 132 card units, stroke widths included: the 1.5 edge comes
        // out 3.75 pixels wide at LargeScale.
        c.Scale(scale);
        // The inset leaves room for the outer half of the edge stroke, which the canvas border
        // would otherwise cut off.
        var r = new SKRect(2, 2, CardWidth - 2, CardHeight - 2);
        using (var face = Vertical(r, SKColors.White, new SKColor(0xF1, 0xEC, 0xDF))) c.DrawRoundRect(r, 9, 9, face);
        using (var edge = Stroke(new SKColor(0x9C, 0x92, 0x80), 1.5f)) c.DrawRoundRect(r, 9, 9, edge);
        // Suits follow the numbering in Suit: 0 diamonds, 1 clubs, 2 hearts, 3 spades.
        var ink = suit is 0 or 2 ? CardRed : CardBlack;
        string label = rank switch { 1 => "A", 11 => "J", 12 => "Q", 13 => "K", _ => rank.ToString(CultureInfo.InvariantCulture) };
        using (var font = new SKFont(Face(true, "A"), rank == 10 ? 28 : 32) { Embolden = true })
        using (var paint = Fill(ink))
        {
            // DrawText starts at the left and takes y as the baseline, so half the measured width
            // is taken off to centre the label on x = 21, in line with the small suit sign below
            // it.
            float w = font.MeasureText(label);
            c.DrawText(label, 21 - w / 2, 34, font, paint);
        }
        Suit(c, suit, new SKPoint(21, 50), 9, ink);
        // Jack, queen and king get a tinted frame with their letter. Ace to ten share one large
        // suit sign instead of counted pips, so only the corner label tells their ranks apart.
        if (rank > 10)
        {
            var frame = new SKRect(30, 36, CardWidth - 10, CardHeight - 12);
            using (var back = Fill(ink.WithAlpha(26))) c.DrawRoundRect(frame, 6, 6, back);
            using (var gold = Stroke(Palette.GoldDeep, 2)) c.DrawRoundRect(frame, 6, 6, gold);
            CentredText(c, label, new SKPoint(frame.MidX, frame.MidY - 6), 46, ink);
            Suit(c, suit, new SKPoint(frame.MidX, frame.Bottom - 16), 8, ink);
        }
        else
        {
            Suit(c, suit, new SKPoint(58, 84), 24, ink);
        }
    });

    /// <summary>A suit sign as paths (fonts differ in which of the signs they have).</summary>
    private static void Suit(SKCanvas c, int suit, SKPoint at, float size, SKColor color)
    {
        // The point is the sign's centre and size about half its height; each shape reaches down
        // to at.Y + size. The pieces overlap and are filled in separate draws, so the colour has
        // to be opaque, or the overlaps would show as darker patches.
        using var paint = Fill(color);
        using var path = new SKPath();
        float s = size;
        switch (suit)
        {
            case 0: // diamonds
                path.MoveTo(at.X, at.Y - s);
                path.LineTo(at.X + s * 0.75f, at.Y);
                path.LineTo(at.X, at.Y + s);
                path.LineTo(at.X - s * 0.75f, at.Y);
                path.Close();
                break;
            case 2: // hearts
                // The lobes are only collected here and get painted by the DrawPath after the
                // switch, whereas the tip is painted at once.
                path.AddCircle(at.X - s * 0.45f, at.Y - s * 0.3f, s * 0.5f);
                path.AddCircle(at.X + s * 0.45f, at.Y - s * 0.3f, s * 0.5f);
                using (var tip = new SKPath())
                {
                    tip.MoveTo(at.X - s * 0.93f, at.Y - s * 0.12f);
                    tip.LineTo(at.X + s * 0.93f, at.Y - s * 0.12f);
                    tip.LineTo(at.X, at.Y + s);
                    tip.Close();
                    c.DrawPath(tip, paint);
                }
                break;
            case 1: // clubs
                path.AddCircle(at.X, at.Y - s * 0.45f, s * 0.42f);
                path.AddCircle(at.X - s * 0.48f, at.Y + s * 0.12f, s * 0.42f);
                path.AddCircle(at.X + s * 0.48f, at.Y + s * 0.12f, s * 0.42f);
                Stem(c, at, s, paint);
                break;
            // Also takes any number outside 0 to 2, so a wrong suit draws a spade rather than
            // failing.
            default: // spades
                path.AddCircle(at.X - s * 0.45f, at.Y + s * 0.15f, s * 0.48f);
                path.AddCircle(at.X + s * 0.45f, at.Y + s * 0.15f, s * 0.48f);
                using (var top = new SKPath())
                {
                    top.MoveTo(at.X, at.Y - s);
                    top.LineTo(at.X + s * 0.9f, at.Y + s * 0.05f);
                    top.LineTo(at.X - s * 0.9f, at.Y + s * 0.05f);
                    top.Close();
                    c.DrawPath(top, paint);
                }
                Stem(c, at, s, paint);
                break;
        }
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// Draws the foot shared by clubs and spades, a triangle widening from just below the centre to
    /// 0.64 of s at the bottom. The paint stays the caller's to dispose.
    /// </summary>
    private static void Stem(SKCanvas c, SKPoint at, float s, SKPaint paint)
    {
        using var stem = new SKPath();
        stem.MoveTo(at.X, at.Y + s * 0.1f);
        stem.LineTo(at.X + s * 0.32f, at.Y + s);
        stem.LineTo(at.X - s * 0.32f, at.Y + s);
        stem.Close();
        c.DrawPath(stem, paint);
    }

    private static SKBitmap Back(float scale) => Canvas((int)(CardWidth * scale), (int)(CardHeight * scale), c =>
    {
        c.Scale(scale);
        var r = new SKRect(2, 2, CardWidth - 2, CardHeight - 2);
        using (var face = Fill(SKColors.White)) c.DrawRoundRect(r, 9, 9, face);
        var inner = new SKRect(8, 8, CardWidth - 8, CardHeight - 8);
        using (var body = Vertical(inner, new SKColor(0xB3, 0x2E, 0x3A), new SKColor(0x6E, 0x14, 0x22))) c.DrawRoundRect(inner, 6, 6, body);
        using var lattice = Stroke(Palette.Gold.WithAlpha(90), 1.5f);
        c.Save();
        // Keeps the lattice off the white border; the Restore after the loop lifts the clip again
        // before the medallion is drawn.
        c.ClipRoundRect(new SKRoundRect(inner, 6, 6), antialias: true);
        // Each line moves as far across as down, so it runs at 45 degrees. Starting a full card
        // height to the left lets the slanting lines reach the lower left corner as well, which a
        // start at 0 would leave bare.
        for (int x = -CardHeight; x < CardWidth; x += 12)
        {
            c.DrawLine(x, 0, x + CardHeight, CardHeight, lattice);
            c.DrawLine(x + CardHeight, 0, x, CardHeight, lattice);
        }
        c.Restore();
        using (var medal = Fill(Palette.Gold)) c.DrawCircle(CardWidth / 2f, CardHeight / 2f, 18, medal);
        CentredText(c, "Q", new SKPoint(CardWidth / 2f, CardHeight / 2f), 24, new SKColor(0x6E, 0x14, 0x22));
    });

    /// <summary>
    /// Anything other than 1 to 5 gets the six pips. The caller owns the returned bitmap, which is
    /// why Tumble disposes the ones it asks for.
    /// </summary>
    private static SKBitmap Die(int face) => Canvas(64, 64, c =>
    {
        var r = new SKRect(3, 3, 61, 61);
        using (var body = Vertical(r, SKColors.White, new SKColor(0xE4, 0xDE, 0xD2))) c.DrawRoundRect(r, 12, 12, body);
        using (var edge = Stroke(new SKColor(0x8C, 0x84, 0x78), 2)) c.DrawRoundRect(r, 12, 12, edge);
        using var pip = Fill(face == 1 || face == 4 ? CardRed : CardBlack);
        (float X, float Y)[] at = face switch
        {
            1 => [(32, 32)],
            2 => [(20, 20), (44, 44)],
            3 => [(18, 18), (32, 32), (46, 46)],
            4 => [(20, 20), (44, 20), (20, 44), (44, 44)],
            5 => [(18, 18), (46, 18), (32, 32), (18, 46), (46, 46)],
            _ => [(20, 16), (44, 16), (20, 32), (44, 32), (20, 48), (44, 48)],
        };
        foreach (var (x, y) in at)
            c.DrawCircle(x, y, face == 1 ? 9 : 6, pip);
    });

    /// <summary>
    /// Gives whole pixels, 96 * 2.5 = 240 by 132 * 2.5 = 330. Card and Back cast the size to int,
    /// so a factor with a fractional result would trim the canvas.
    /// </summary>
    private const float LargeScale = 2.5f;

    /// <summary>
    /// The dark end is at the left when horizontal and at the top otherwise, fading from alpha 120
    /// to clear across the full width or height.
    /// </summary>
    private static SKBitmap Shade(int w, int h, bool horizontal) => Canvas(w, h, c =>
    {
        var rect = new SKRect(0, 0, w, h);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), horizontal ? new SKPoint(w, 0) : new SKPoint(0, h),
                [SKColors.Black.WithAlpha(120), SKColors.Black.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        c.DrawRect(rect, paint);
    });

    /// <summary>
    /// The gradient radius equals half the canvas, so the shadow is fully clear where the circle
    /// ends and leaves no visible border; Glow relies on the same match.
    /// </summary>
    private static SKBitmap FoldShadow() => Canvas(240, 240, c =>
    {
        using var glow = Radial(new SKPoint(120, 120), 120, SKColors.Black.WithAlpha(90), SKColors.Black.WithAlpha(0));
        c.DrawCircle(120, 120, 120, glow);
    });

    /// <summary>
    /// Step 0 is the plain face, centred by the offset (80 - 64) / 2 = 8. Later steps show the face
    /// 2 * step further on, wrapped to 1 to 6: for face 3 that is 5, then 1, then 3 again, because
    /// the last step adds a whole 6.
    /// </summary>
    private static SKBitmap Tumble(int face, int step) => Canvas(80, 80, c =>
    {
        if (step == 0)
        {
            using var die = Die(face);
            c.DrawBitmap(die, 8, 8);
            return;
        }
        // Turning faces on the way down, each a little more upright than the one before.
        using var turning = Die((face + step * 2 - 1) % 6 + 1);
        c.Save();
        // Tilts by 65, 40 and 15 degrees for steps 1 to 3 about the canvas centre. The scale is
        // set after the rotation, so it narrows the die along its own width, to 96, 92 and 88
        // percent, and not along the screen's.
        c.RotateDegrees(90 - step * 25, 40, 40);
        c.Scale(1 - step * 0.04f, 1, 40, 40);
        c.DrawBitmap(turning, 8, 8);
        c.Restore();
    });

    private static SKBitmap BotFace(SKColor shirt, SKColor skin) => Canvas(128, 128, c =>
    {
        using (var back = Radial(new SKPoint(64, 50), 90, Palette.FeltLight, Palette.FeltDark)) c.DrawCircle(64, 64, 62, back);
        c.Save();
        // The shoulders are an oval reaching down to y = 160, well past the badge, so the clip
        // cuts them to the round edge.
        c.ClipPath(CirclePath(64, 64, 62), antialias: true);
        using (var body = Fill(shirt)) c.DrawOval(new SKRect(18, 86, 110, 160), body);
        using (var head = Fill(skin)) c.DrawCircle(64, 56, 26, head);
        using (var eye = Fill(Palette.Ink))
        {
            c.DrawCircle(55, 54, 3.5f, eye);
            c.DrawCircle(73, 54, 3.5f, eye);
        }
        // Angles run clockwise from three o'clock, so 20 to 160 degrees passes through the bottom
        // of the oval and curves upwards at the ends.
        using (var smile = Stroke(Palette.Ink, 3)) c.DrawArc(new SKRect(54, 56, 74, 72), 20, 140, false, smile);
        c.Restore();
    });

    private static SKPath CirclePath(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    private static SKBitmap Banker() => Canvas(56, 56, c =>
    {
        using (var disc = Vertical(new SKRect(2, 2, 54, 54), new SKColor(0xFF, 0xD8, 0x6A), Palette.GoldDeep)) c.DrawCircle(28, 28, 26, disc);
        using (var rim = Stroke(Palette.Ink, 2.5f)) c.DrawCircle(28, 28, 25, rim);
        CentredText(c, "庄", new SKPoint(28, 28), 30, new SKColor(0x8A, 0x1E, 0x16));
    });

    private static SKBitmap Plate() => Canvas(96, 48, c =>
    {
        using (var fill = Fill(SKColors.Black.WithAlpha(170))) c.DrawRoundRect(new SKRect(1, 1, 95, 47), 14, 14, fill);
        // The rim is centred one unit inside the fill with a radius one smaller, so the outer edge
        // of its 2-wide stroke falls exactly on the fill's edge, corners included.
        using var rim = Stroke(Palette.Gold.WithAlpha(200), 2);
        c.DrawRoundRect(new SKRect(2, 2, 94, 46), 13, 13, rim);
    });

    private static SKBitmap SeatBack() => Canvas(96, 96, c =>
    {
        using (var fill = Fill(SKColors.Black.WithAlpha(120))) c.DrawRoundRect(new SKRect(1, 1, 95, 95), 20, 20, fill);
        using var rim = Stroke(Palette.Gold.WithAlpha(110), 1.5f);
        c.DrawRoundRect(new SKRect(2, 2, 94, 94), 19, 19, rim);
    });

    private static SKBitmap Glow() => Canvas(128, 128, c =>
    {
        using var glow = Radial(new SKPoint(64, 64), 64, Palette.Gold.WithAlpha(200), Palette.Gold.WithAlpha(0));
        c.DrawCircle(64, 64, 64, glow);
    });

    private static SKBitmap BackArrow() => Canvas(48, 48, c =>
    {
        using var pen = Stroke(Palette.Ink, 6);
        pen.StrokeCap = SKStrokeCap.Round;
        pen.StrokeJoin = SKStrokeJoin.Round;
        using var path = new SKPath();
        path.MoveTo(28, 10);
        path.LineTo(14, 24);
        path.LineTo(28, 38);
        // The path is left open on purpose of shape: closing it would add an upright stroke and
        // turn the arrowhead into a triangle.
        c.DrawPath(path, pen);
        c.DrawLine(16, 24, 38, 24, pen);
    });

    private static SKBitmap ShareIcon() => Canvas(48, 48, c =>
    {
        using var dot = Fill(Palette.Ink);
        using var pen = Stroke(Palette.Ink, 4);
        c.DrawLine(14, 24, 34, 12, pen);
        c.DrawLine(14, 24, 34, 36, pen);
        // The dots come after the lines to cover their ends.
        c.DrawCircle(14, 24, 7, dot);
        c.DrawCircle(34, 12, 7, dot);
        c.DrawCircle(34, 36, 7, dot);
    });

    private static SKBitmap MicIcon() => Canvas(48, 48, c =>
    {
        using var body = Fill(Palette.Ink);
        c.DrawRoundRect(new SKRect(17, 6, 31, 30), 7, 7, body);
        using var pen = Stroke(Palette.Ink, 3.5f);
        // Sweeping 180 degrees from three o'clock gives the lower half of the oval, whose lowest
        // point (24, 36) is where the stand begins.
        c.DrawArc(new SKRect(11, 14, 37, 36), 0, 180, false, pen);
        c.DrawLine(24, 36, 24, 43, pen);
        c.DrawLine(16, 43, 32, 43, pen);
    });

    /// <summary>
    /// The prize written on each of the wheel's twelve sectors, clockwise from the top. The wheel's
    /// spin leaves picture sector k under the pointer for the server's sector 10, 11, 4, 1, 9, 12, 2,
    /// 7, 5, 6, 8, 3 (k = 0 to 11), so each picture sector shows that server sector's prize.
    /// </summary>
    public static readonly long[] WheelPrizes = [1288, 2888, 588, 88, 688, 8888, 188, 128, 888, 1888, 388, 288];

    /// <summary>
    /// The loops count to 12, so WheelPrizes must hold at least twelve entries. Its order fixes
    /// which prize stands in which sector, and rearranging it would make the picture disagree with
    /// the sector mapping described above.
    /// </summary>
    private static SKBitmap Wheel() => Canvas(480, 480, c =>
    {
        var centre = new SKPoint(240, 240);
        using (var rim = Vertical(new SKRect(0, 0, 480, 480), new SKColor(0xFF, 0xD8, 0x6A), Palette.GoldDeep)) c.DrawCircle(centre, 238, rim);
        long[] prizes = WheelPrizes;
        var oval = new SKRect(22, 22, 458, 458);
        for (int i = 0; i < 12; i++)
        {
            using var slice = Fill(i % 2 == 0 ? new SKColor(0xB3, 0x2E, 0x3A) : Palette.Felt);
            // Zero degrees is three o'clock, so -90 is the top and the extra -15 centres sector 0
            // on it: it spans -105 to -75, and sector 3 spans -15 to 15, at the right.
            c.DrawArc(oval, -90 - 15 + 30 * i, 30, true, slice);
        }
        using (var lines = Stroke(Palette.Gold, 2))
        {
            for (int i = 0; i < 12; i++)
            {
                // Same start angles as the slices, in radians for Math.Cos and Math.Sin; 218 is
                // the oval's radius, (458 - 22) / 2, so the lines stop at the rim.
                double a = (-90 - 15 + 30 * i) * Math.PI / 180;
                c.DrawLine(centre.X, centre.Y, centre.X + 218 * (float)Math.Cos(a), centre.Y + 218 * (float)Math.Sin(a), lines);
            }
        }
        for (int i = 0; i < 12; i++)
        {
            c.Save();
            // Turning the canvas lets each label be drawn at the same top position; i = 3 turns it
            // 90 degrees onto the right-hand sector. Without Save and Restore the turns would add
            // up, and i = 2 would land at 30 + 60 = 90.
            c.RotateDegrees(30 * i, centre.X, centre.Y);
            CentredText(c, prizes[i].ToString(CultureInfo.InvariantCulture), new SKPoint(240, 76), prizes[i] >= 1000 ? 30 : 34, Palette.Cream, true, SKColors.Black.WithAlpha(120));
            using (var coin = Fill(Palette.Gold)) c.DrawCircle(240, 112, 10, coin);
            c.Restore();
        }
        // Drawn last to cover the point where slices and lines meet.
        using (var hub = Radial(centre, 46, new SKColor(0xFF, 0xE8, 0x9A), Palette.GoldDeep)) c.DrawCircle(centre, 44, hub);
    });

    private static SKBitmap Pointer() => Canvas(64, 84, c =>
    {
        using var path = new SKPath();
        path.MoveTo(32, 82);
        path.LineTo(6, 24);
        // The arc begins at the oval's left end, (6, 24), exactly where the line stopped, and
        // passes over the top to (58, 24); Close then runs back to the tip. Moving the oval means
        // moving that line end too.
        path.ArcTo(new SKRect(6, 2, 58, 46), 180, 180, false);
        path.Close();
        using (var fill = Vertical(new SKRect(0, 0, 64, 84), new SKColor(0xFF, 0xE8, 0x9A), Palette.Coral)) c.DrawPath(path, fill);
        using (var rim = Stroke(Palette.Ink, 2.5f)) c.DrawPath(path, rim);
    });

    /// <summary>
    /// A wedge with its point at the bottom, about 31 degrees wide (59 across for 214 up on each
    /// side), close to one 30-degree sector of Wheel. It is brightest at the wide end and fades
    /// towards the point.
    /// </summary>
    private static SKBitmap SectorLight() => Canvas(120, 220, c =>
    {
        using var path = new SKPath();
        path.MoveTo(60, 218);
        path.LineTo(1, 4);
        path.LineTo(119, 4);
        path.Close();
        using var glow = Vertical(new SKRect(0, 0, 120, 220), SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(0));
        c.DrawPath(path, glow);
    });

    /// <summary>
    /// Simplified to eight slices of 45 degrees; an even count keeps the two colours alternating
    /// where the last slice meets the first.
    /// </summary>
    private static SKBitmap WheelIcon() => Canvas(64, 64, c =>
    {
        var oval = new SKRect(4, 4, 60, 60);
        for (int i = 0; i < 8; i++)
        {
            using var slice = Fill(i % 2 == 0 ? Palette.Coral : Palette.Gold);
            c.DrawArc(oval, 45 * i, 45, true, slice);
        }
        using (var rim = Stroke(Palette.Ink, 3)) c.DrawCircle(32, 32, 28, rim);
        using (var hub = Fill(Palette.Cream)) c.DrawCircle(32, 32, 8, hub);
    });
}
