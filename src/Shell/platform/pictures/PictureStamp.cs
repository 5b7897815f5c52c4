using Qmx.Engine.Assets;

namespace Qmx.Shell.Platform;

/// <summary>
/// Copies one picture's pixels into another. Positions are measured from the bottom-left corner
/// (as the scripts give them); pixels that fall outside the target are skipped.
/// </summary>
public static class PictureStamp
{
    /// <summary>Writes <paramref name="stamp"/> into <paramref name="target"/> with its bottom-left pixel at (x, y).</summary>
    public static void CopyFromBottomLeft(Texture stamp, Texture target, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(stamp);
        ArgumentNullException.ThrowIfNull(target);
        // Rows are kept top first: the stamp's bottom row goes to the target's row H - 1 - y.
        int topRow = target.Height - y - stamp.Height;
        CopyRows(stamp, target, x, topRow);
    }

    /// <summary>Writes <paramref name="stamp"/> centred over <paramref name="target"/>, one pixel to one.</summary>
    public static void CopyCentred(Texture stamp, Texture target) =>
        CopyRows(stamp, target, (target.Width - stamp.Width) / 2, (target.Height - stamp.Height) / 2);

    /// <summary>
    /// Writes the stamp turned half a turn so that its pixel (i, j) lands at (width - i, height - j),
    /// both counted from the bottom left: the stamp sits upside down against the top-right corner.
    /// </summary>
    public static void CopyMirroredToTopRight(Texture stamp, Texture target)
    {
        var src = stamp.Pixels;
        var dst = target.Pixels;
        for (int j = 0; j < stamp.Height; j++)
        {
            int ty = target.Height - j;            // bottom-up row in the target
            if (ty < 0 || ty >= target.Height) continue;
            int dstRow = target.Height - 1 - ty;   // top-first
            int srcRow = stamp.Height - 1 - j;
            for (int i = 0; i < stamp.Width; i++)
            {
                int tx = target.Width - i;
                if (tx < 0 || tx >= target.Width) continue;
                src.Slice((srcRow * stamp.Width + i) * 4, 4).CopyTo(dst.Slice((dstRow * target.Width + tx) * 4, 4));
            }
        }
    }

    // Copies whole row runs, clipped, with the stamp's top-left pixel at (left, top) of the target (top-first rows).
    private static void CopyRows(Texture stamp, Texture target, int left, int top)
    {
        int x0 = Math.Max(0, left), x1 = Math.Min(target.Width, left + stamp.Width);
        if (x0 >= x1) return;
        var src = stamp.Pixels;
        var dst = target.Pixels;
        for (int row = 0; row < stamp.Height; row++)
        {
            int ty = top + row;
            if (ty < 0 || ty >= target.Height) continue;
            src.Slice((row * stamp.Width + (x0 - left)) * 4, (x1 - x0) * 4)
                .CopyTo(dst.Slice((ty * target.Width + x0) * 4, (x1 - x0) * 4));
        }
    }
}
