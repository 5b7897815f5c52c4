using Qmx.Engine.Assets;
using Qmx.Engine.Fonts;

namespace Qmx.Engine.Raylib.Tests.Fonts;

public sealed class SkiaFontMetricsTests
{
    private static byte[] SystemFontFile(string family)
    {
        var typeface = SkiaSharp.SKFontManager.Default.MatchFamily(family);
        Assert.NotNull(typeface);
        using var stream = typeface.OpenStream(out _);
        var bytes = new byte[stream.Length];
        unsafe
        {
            // The array is pinned because the stream writes through a raw pointer, and the count
            // is compared so that a short read fails here and not later as a damaged font.
            fixed (byte* p = bytes)
                Assert.Equal(bytes.Length, stream.Read((IntPtr)p, bytes.Length));
        }
        return bytes;
    }

    [Fact]
    public void A_font_file_from_a_bundle_answers_for_its_own_characters_and_falls_back_for_the_rest()
    {
        var metrics = new SkiaFontMetrics();
        // The font's name does not match its contents, so the answers below must come from the
        // bytes and not from a family looked up by name.
        var font = new Font("Fangzheng.ttf", SystemFontFile("DejaVu Sans"));
        Assert.True(metrics.HasCharacter(font, 'A'));
        Assert.False(metrics.HasCharacter(font, '中'));  // the file itself lacks it...
        // An ideograph is about one em wide, so at size 20 its advance should be near 20.
        Assert.InRange(metrics.GetAdvance(font, '中', 20, FontStyle.Normal), 16, 24); // ...the fallback draws it
        var lines = metrics.GetLineMetrics(font, 20, FontStyle.Normal);
        Assert.True(lines.Ascent > 10 && lines.Descent > 2 && lines.LineHeight >= lines.Ascent + lines.Descent);
    }

    [Fact]
    public void Two_fonts_with_one_name_keep_their_own_files()
    {
        // One metrics object serves both fonts. If it told them apart by name alone, the second
        // would get the first one's widths, and 'W' and 'i' would differ in the monospaced font.
        var metrics = new SkiaFontMetrics();
        var sans = new Font("same.ttf", SystemFontFile("DejaVu Sans"));
        var mono = new Font("same.ttf", SystemFontFile("DejaVu Sans Mono"));
        float wideSans = metrics.GetAdvance(sans, 'W', 20, FontStyle.Normal), narrowSans = metrics.GetAdvance(sans, 'i', 20, FontStyle.Normal);
        float wideMono = metrics.GetAdvance(mono, 'W', 20, FontStyle.Normal), narrowMono = metrics.GetAdvance(mono, 'i', 20, FontStyle.Normal);
        Assert.NotEqual(wideSans, narrowSans);
        Assert.Equal(wideMono, narrowMono, 0.01f); // monospaced
    }

    [Fact]
    public void A_damaged_font_file_is_reported_and_the_system_font_stands_in()
    {
        var errors = new List<string>();
        // Subscribes before anything is measured, so the error raised while the bytes are being
        // loaded is caught. The lock guards the list in case messages arrive from other threads.
        using var subscription = Log.Subscribe(e => { if (e.Level == LogLevel.Error) lock (errors) errors.Add(e.Message); });
        var metrics = new SkiaFontMetrics();
        var broken = new Font("broken.ttf", [0, 1, 2, 3, 4, 5, 6, 7]);
        Assert.True(metrics.GetAdvance(broken, 'A', 20, FontStyle.Normal) > 5);
        // Looks for the font's name, so an unrelated error does not satisfy the check.
        Assert.Contains(errors, e => e.Contains("broken.ttf"));
    }
}
