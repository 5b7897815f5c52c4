using SkiaSharp;
using static Qmx.ContentArt.Painter;

namespace Qmx.ContentArt;

/// <summary>
/// The hall's application icon: a felt tile with a gold rim and two fanned cards, drawn at each size
/// the desktop's icon theme asks for (drawn per size rather than scaled, so small icons stay crisp).
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes of the freedesktop "hicolor" theme that launchers and menus look up.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static SKBitmap Draw(int size) => Canvas(size, size, c =>
    {
        c.Scale(size / 256f);
        var tile = new SKRect(8, 8, 248, 248);
        using (var felt = Radial(new SKPoint(110, 90), 200, Palette.FeltLight, Palette.FeltDark)) c.DrawRoundRect(tile, 48, 48, felt);
        using (var rim = Stroke(Palette.Gold, 10)) c.DrawRoundRect(tile, 48, 48, rim);
        Card(c, -14, new SKPoint(108, 134), Palette.Ink, "♠");
        Card(c, 14, new SKPoint(148, 134), Palette.Coral, "♥");
    });

    private static void Card(SKCanvas c, float degrees, SKPoint centre, SKColor suit, string symbol)
    {
        c.Save();
        c.RotateDegrees(degrees, centre.X, centre.Y + 60);
        var card = new SKRect(centre.X - 50, centre.Y - 72, centre.X + 50, centre.Y + 72);
        using (var shadow = Fill(SKColors.Black.WithAlpha(90))) c.DrawRoundRect(new SKRect(card.Left + 5, card.Top + 7, card.Right + 5, card.Bottom + 7), 12, 12, shadow);
        using (var face = Vertical(card, SKColors.White, Palette.Cream)) c.DrawRoundRect(card, 12, 12, face);
        using (var edge = Stroke(Palette.GoldDeep, 3)) c.DrawRoundRect(card, 12, 12, edge);
        CentredText(c, symbol, centre, 88, suit, bold: false);
        c.Restore();
    }

    /// <summary>Writes "SIZExSIZE/apps/NAME.png" for every size under <paramref name="root"/> (a hicolor theme tree).</summary>
    public static int SaveAll(string root, string name)
    {
        foreach (int size in Sizes)
        {
            using var bitmap = Draw(size);
            Save(bitmap, Path.Combine(root, $"{size}x{size}", "apps", name + ".png"));
        }
        return Sizes.Length;
    }
}
