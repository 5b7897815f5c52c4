using Qmx.Engine.Fonts;

namespace Qmx.Engine.Raylib.Tests.Fonts;

public sealed class TypefaceLibraryTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("No Such Family Anywhere")]
    public void A_text_always_gets_a_face_that_draws_latin_and_measures_a_line_even_without_the_generic_family(string? fontName)
    {
        // The generic family may have no face at all (as under a zh_CN locale with the CJK fonts installed).
        var library = new TypefaceLibrary { DefaultFamily = "No Generic Family Here" };
        var face = library.Resolve(fontName);

        Assert.True(face.Typeface.GlyphCount > 0, $"'{face.Typeface.FamilyName}' has no glyphs");
        Assert.True(face.HasCharacter('A'));
        var metrics = new GlyphMetricsCache(library).LineMetricsOf(face, 30);
        Assert.InRange(metrics.Ascent, 15, 45);
        Assert.InRange(metrics.NaturalHeight, 25, 60);
    }
}
