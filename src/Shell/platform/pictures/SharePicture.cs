using Qmx.Engine.Assets;

namespace Qmx.Shell.Platform;

/// <summary>
/// The shared screen: the screen exactly as drawn, with a white band added under it that carries the
/// code at its left. The code lies on paper of its own, so it hides nothing of the screen and reads
/// against a clean background whatever the screen shows.
/// </summary>
public static class SharePicture
{
    /// <summary>White around the code inside the band, in pixels.</summary>
    public const int BandPadding = 16;

    /// <summary>The band's height for a code of <paramref name="codeHeight"/> pixels.</summary>
    public static int BandHeight(int codeHeight) => codeHeight + 2 * BandPadding;

    /// <summary>The screen with the band under it; without a code, the screen alone.</summary>
    public static Texture WithCodeBand(Texture screen, Texture? code)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (code is null)
            return screen;
        int band = BandHeight(code.Height);
        var rgba = new byte[screen.Width * (screen.Height + band) * 4];
        // Rows are kept top first: the screen's rows come first, the band's white rows after them.
        screen.Pixels.CopyTo(rgba);
        rgba.AsSpan(screen.Pixels.Length).Fill(0xFF);
        var picture = Texture.FromRgba(screen.Width, screen.Height + band, rgba, screen.Name);
        PictureStamp.CopyFromBottomLeft(code, picture, BandPadding, BandPadding);
        return picture;
    }
}
