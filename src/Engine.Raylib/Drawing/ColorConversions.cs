/*
 * Turns float colours into Raylib's byte colours, rounding and clamping each channel: 0.5 becomes
 * 128 and 1.2 becomes 255.
 */
namespace Qmx.Engine.Raylib.Drawing;

public static class ColorConversions
{
    public static Raylib_cs.Color ToRaylib(this Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Raylib_cs.Color ToRaylib(this Color c, float alpha) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
