using System.Globalization;
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Text;
using Qmx.Engine.UI;

namespace Qmx.Shell.Locale.TextRepair;

/// <summary>What the legacy text repair measures on a text: its rectangle, its plain text, the size it needs and a hash of its look.</summary>
public static class TextLook
{
    public static Vector2 RectSize(Text t) => t.Transform is RectTransform rect ? rect.Rect.Size : Vector2.Zero;

    public static string PlainText(Text t) => t.SupportRichText ? RichText.Strip(t.Content) : t.Content;

    public static string NameOf(Font? font) => SceneObject.IsAlive(font) ? font!.Name : "null";

    /// <summary>Real seconds since the start of the current world.</summary>
    public static float RealTime => (float)(World.Current?.Time.RealtimeSinceStartup ?? 0);

    public static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>
    /// The size the text needs at its own font size (best fit aside) in a rectangle <paramref name="width"/>
    /// wide: wrapped at that width when it wraps, on unbroken lines when it overflows; in units.
    /// </summary>
    public static (float Width, float Height) PreferredSizeIn(Text text, float width)
    {
        float ppu = text.PixelsPerUnit > 0 ? text.PixelsPerUnit : 1;
        float pw = text.PreferredWidth;
        if (text.HorizontalOverflow == HorizontalWrapMode.Wrap)
            pw = Math.Min(pw, width); // wrapped lines are no wider than the rectangle
        return (pw / ppu, text.PreferredHeight / ppu);
    }

    /// <summary>
    /// What decides a text's look: font, size, style, sizing, rectangle, activity and the text itself,
    /// folded into 32 bits (seed 17, multiplier 31), so unchanged texts are skipped without touching them.
    /// </summary>
    public static int StateHash(Text t)
    {
        unchecked
        {
            int h = 17;
            h = h * 31 + (t.Font?.InstanceId ?? 0);
            h = h * 31 + t.FontSize;
            h = h * 31 + (int)t.FontStyle;
            h = h * 31 + (t.ResizeTextForBestFit ? 1 : 0);
            h = h * 31 + t.ResizeTextMinSize;
            h = h * 31 + t.ResizeTextMaxSize;
            var size = RectSize(t);
            h = h * 31 + (int)MathF.Round(size.X * 10);
            h = h * 31 + (int)MathF.Round(size.Y * 10);
            h = h * 31 + (t.SceneObject.ActiveInHierarchy ? 1 : 0);
            h = h * 31 + (t.Enabled ? 1 : 0);
            if (t.Content.Length > 0)
            {
                h = h * 31 + t.Content.Length;
                h = h * 31 + StableHash(t.Content);
            }
            return h;
        }
    }

    // The same on every run and every machine (string.GetHashCode is randomised per process).
    private static int StableHash(string s)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in s)
                h = (h ^ c) * 16777619;
            return (int)h;
        }
    }
}
