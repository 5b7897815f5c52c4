using SkiaSharp;
using static Qmx.ContentArt.Painter;

namespace Qmx.ContentArt;

/// <summary>The card table's pictures: a card back, four faces, and the shades the reveal effects lay over them.</summary>
public static class CardPictures
{
    public const int CardWidth = 240, CardHeight = 336;

    private static readonly SKColor Paper = new(0xFB, 0xF7, 0xEE);
    private static readonly SKColor Red = new(0xC8, 0x2A, 0x2A);
    private static readonly SKColor Black = new(0x1E, 0x1E, 0x24);
    private static readonly SKColor BackRed = new(0x8E, 0x1C, 0x22);
    private static readonly SKColor BackDeep = new(0x52, 0x0C, 0x12);

    public static IEnumerable<(string Path, Func<SKBitmap> Draw)> All()
    {
        yield return ("preloadres/cardtable/card_back.png", Back);
        yield return ("preloadres/cardtable/card_ah.png", () => Face("A", "♥", Red));
        yield return ("preloadres/cardtable/card_ks.png", () => Face("K", "♠", Black));
        yield return ("preloadres/cardtable/card_qd.png", () => Face("Q", "♦", Red));
        yield return ("preloadres/cardtable/card_10c.png", () => Face("10", "♣", Black));
        yield return ("preloadres/cardtable/lifted_shade.png", LiftedShade);
        yield return ("preloadres/cardtable/fold_shadow.png", FoldShadow);
        yield return ("preloadres/cardtable/edge_shade.png", EdgeShade);
        yield return ("preloadres/cardtable/edge_shade_v.png", EdgeShadeUp);
        yield return ("preloadres/cardtable/station.png", Station);
    }

    private static SKRect CardRect => new(2, 2, CardWidth - 2, CardHeight - 2);

    private static SKBitmap Back() => Canvas(CardWidth, CardHeight, c =>
    {
        var r = CardRect;
        using (var paper = Fill(Paper)) c.DrawRoundRect(r, 16, 16, paper);
        var inner = new SKRect(14, 14, CardWidth - 14, CardHeight - 14);
        using (var body = Radial(new SKPoint(inner.MidX, inner.MidY), inner.Height * 0.7f, BackRed, BackDeep))
            c.DrawRoundRect(inner, 10, 10, body);
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(inner, 10, 10);
            c.ClipPath(clip, antialias: true);
        }
        // A lattice of small gold diamonds, like the back of a club deck.
        using (var lattice = Stroke(Palette.Gold.WithAlpha(150), 1.5f))
            for (float x = inner.Left - inner.Height; x < inner.Right; x += 18)
            {
                c.DrawLine(x, inner.Top, x + inner.Height, inner.Bottom, lattice);
                c.DrawLine(x + inner.Height, inner.Top, x, inner.Bottom, lattice);
            }
        c.Restore();
        using (var rim = Stroke(Palette.Gold, 3)) c.DrawRoundRect(inner, 10, 10, rim);
        // The hall's medallion in the middle.
        var centre = new SKPoint(CardWidth / 2f, CardHeight / 2f);
        using (var disc = Fill(BackDeep)) c.DrawCircle(centre, 40, disc);
        using (var ring = Stroke(Palette.Gold, 4)) c.DrawCircle(centre, 40, ring);
        CentredText(c, "Q", centre, 52, Palette.Gold, bold: true);
        using var edge = Stroke(new SKColor(0, 0, 0, 60), 2);
        c.DrawRoundRect(r, 16, 16, edge);
    });

    private static SKBitmap Face(string rank, string suit, SKColor ink) => Canvas(CardWidth, CardHeight, c =>
    {
        var r = CardRect;
        using (var paper = Fill(Paper)) c.DrawRoundRect(r, 16, 16, paper);
        using (var edge = Stroke(new SKColor(0, 0, 0, 70), 2)) c.DrawRoundRect(r, 16, 16, edge);
        // Corner indices, the lower one upside down.
        for (int corner = 0; corner < 2; corner++)
        {
            c.Save();
            if (corner == 1)
                c.RotateDegrees(180, CardWidth / 2f, CardHeight / 2f);
            CentredText(c, rank, new SKPoint(30, 34), rank.Length > 1 ? 34 : 40, ink);
            CentredText(c, suit, new SKPoint(30, 72), 32, ink, bold: false);
            c.Restore();
        }
        var centre = new SKPoint(CardWidth / 2f, CardHeight / 2f);
        if (rank is "K" or "Q" or "J")
        {
            var frame = new SKRect(52, 64, CardWidth - 52, CardHeight - 64);
            using (var wash = Vertical(frame, ink.WithAlpha(40), ink.WithAlpha(90))) c.DrawRoundRect(frame, 10, 10, wash);
            using (var rim = Stroke(Palette.GoldDeep, 3)) c.DrawRoundRect(frame, 10, 10, rim);
            Crown(c, new SKPoint(centre.X, frame.Top + 52), ink);
            CentredText(c, rank, new SKPoint(centre.X, centre.Y + 34), 96, ink, shadow: Palette.Gold.WithAlpha(160));
        }
        else if (rank == "A")
        {
            CentredText(c, suit, centre, 150, ink, bold: false);
        }
        else
        {
            Pips(c, int.Parse(rank, System.Globalization.CultureInfo.InvariantCulture), suit, ink);
        }
    });

    // The pip area sits inside the corner indices (which reach x 50 and y 90 from each corner).
    private static readonly SKRect PipArea = new(74, 80, CardWidth - 74, CardHeight - 80);

    /// <summary>
    /// The standard layout of a numbered card: two outer columns of up to four pips spaced evenly down
    /// the pip area, and the middle column's pips between them; pips below the middle stand upside down.
    /// </summary>
    private static void Pips(SKCanvas c, int rank, string suit, SKColor ink)
    {
        foreach (var (column, row) in PipLayout(rank))
        {
            var at = new SKPoint(PipArea.Left + PipArea.Width * column / 2f, PipArea.Top + PipArea.Height * row);
            c.Save();
            if (row > 0.5f)
                c.RotateDegrees(180, at.X, at.Y);
            CentredText(c, suit, at, 38, ink, bold: false);
            c.Restore();
        }
    }

    // (column 0..2, row 0..1) of each pip.
    private static IEnumerable<(int Column, float Row)> PipLayout(int rank)
    {
        float third = 1f / 3;
        float[] outer = rank switch
        {
            >= 9 => [0, third, 2 * third, 1],
            >= 6 => [0, 0.5f, 1],
            >= 4 => [0, 1],
            _ => [],
        };
        float[] middle = rank switch
        {
            10 => [third / 2, 1 - third / 2],
            9 => [0.5f],
            8 => [0.25f, 0.75f],
            7 => [0.25f],
            5 => [0.5f],
            3 => [0, 0.5f, 1],
            2 => [0, 1],
            _ => [],
        };
        foreach (float row in outer)
        {
            yield return (0, row);
            yield return (2, row);
        }
        foreach (float row in middle)
            yield return (1, row);
    }

    private static void Crown(SKCanvas c, SKPoint at, SKColor ink)
    {
        using var path = new SKPath();
        path.MoveTo(at.X - 38, at.Y + 18);
        path.LineTo(at.X - 44, at.Y - 18);
        path.LineTo(at.X - 20, at.Y);
        path.LineTo(at.X, at.Y - 26);
        path.LineTo(at.X + 20, at.Y);
        path.LineTo(at.X + 44, at.Y - 18);
        path.LineTo(at.X + 38, at.Y + 18);
        path.Close();
        using (var gold = Fill(Palette.Gold)) c.DrawPath(path, gold);
        using (var rim = Stroke(ink, 2)) c.DrawPath(path, rim);
    }

    // Where a peeled flap has left the table: the flap's own shadow, strongest at the fold.
    private static SKBitmap LiftedShade() => Canvas(CardWidth, CardHeight, c =>
    {
        using var shade = Fill(new SKColor(0, 0, 0, 46));
        c.DrawRoundRect(CardRect, 16, 16, shade);
    });

    // Laid along the fold: dark at the right edge, clear towards the left.
    private static SKBitmap FoldShadow() => Canvas(256, 256, c =>
    {
        var strip = new SKRect(176, 0, 256, 256);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(strip.Left, 0), new SKPoint(strip.Right, 0),
                [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 70), new SKColor(0, 0, 0, 150)], [0, 0.7f, 1], SKShaderTileMode.Clamp),
        };
        c.DrawRect(strip, paint);
    });

    // The lifted edge of a squeezed card: dark at the left, clear to the right.
    private static SKBitmap EdgeShade() => Canvas(32, 8, c =>
    {
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(32, 0),
                [new SKColor(0, 0, 0, 96), new SKColor(0, 0, 0, 0)], SKShaderTileMode.Clamp),
        };
        c.DrawRect(new SKRect(0, 0, 32, 8), paint);
    });

    // The same shade for a card lifted from its lower edge: dark at the bottom, clear upwards.
    private static SKBitmap EdgeShadeUp() => Canvas(8, 32, c =>
    {
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 32), new SKPoint(0, 0),
                [new SKColor(0, 0, 0, 96), new SKColor(0, 0, 0, 0)], SKShaderTileMode.Clamp),
        };
        c.DrawRect(new SKRect(0, 0, 8, 32), paint);
    });

    // The felt square each effect is tried on.
    private static SKBitmap Station() => Canvas(96, 96, c =>
    {
        var r = new SKRect(3, 3, 93, 93);
        using (var fill = Fill(new SKColor(0x04, 0x1C, 0x21, 0x90))) c.DrawRoundRect(r, 24, 24, fill);
        using var rim = Stroke(Palette.Gold.WithAlpha(120), 2);
        c.DrawRoundRect(r, 24, 24, rim);
    });
}
