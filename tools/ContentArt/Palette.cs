/*
 * Supplies the shared opaque colours that the drawing classes name directly, calling WithAlpha
 * where they need a translucent tint, so changing a value here recolours the pictures drawn with
 * it.
 */
using SkiaSharp;

namespace Qmx.ContentArt;

/// <summary>The hall's one look: deep teal felt, warm gold trim, cream text, a coral accent.</summary>
public static class Palette
{
    public static readonly SKColor FeltDark = new(0x06, 0x24, 0x2B);
    public static readonly SKColor Felt = new(0x0E, 0x4A, 0x52);
    /// <summary>
    /// Paired with FeltDark as the two ends of a gradient.
    /// </summary>
    public static readonly SKColor FeltLight = new(0x1B, 0x6E, 0x73);
    public static readonly SKColor Gold = new(0xF2, 0xC1, 0x4E);
    public static readonly SKColor GoldDeep = new(0xB9, 0x7A, 0x1E);
    public static readonly SKColor Cream = new(0xFF, 0xF4, 0xDC);
    public static readonly SKColor Coral = new(0xEE, 0x6C, 0x4D);
    public static readonly SKColor Ink = new(0x2A, 0x1A, 0x08);
    public static readonly SKColor PanelFill = new(0x08, 0x2E, 0x35);
    public static readonly SKColor Gray = new(0x7C, 0x86, 0x88);
}
