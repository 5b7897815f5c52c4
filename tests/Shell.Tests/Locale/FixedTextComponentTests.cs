/*
 * Checks how TextEx and ImageEx choose the value for the current language and write it to the Text
 * or Image beside them. Each test builds a one-node screen from a JSON template, opens it in a
 * LocalizedHall, sets LanguageManager.Language and reads the node at once, without stepping a
 * frame. A step is taken only after a component is destroyed.
 */
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Locale;

namespace Qmx.Shell.Tests.Locale;

/// <summary>Texts and pictures with one value per language in the template, refreshed as soon as the language number changes.</summary>
public sealed class FixedTextComponentTests
{
    /// <summary>
    /// Values are quoted without escaping, so they must hold no quotes or backslashes. A null array
    /// becomes the JSON word null, which selects the fallback fields.
    /// </summary>
    private static string Json(string[]? values) => values is null ? "null" : "[" + string.Join(", ", values.Select(v => $"\"{v}\"")) + "]";

    /// <summary>
    /// The Text starts as "as built", so a test can tell a component that wrote nothing from one
    /// that wrote a value.
    /// </summary>
    private static string TextScreen(string ch, string en, string[]? array) => $$"""
        { "name": "Screen", "children": [ { "name": "Label", "components": [
            { "type": "Text", "content": "as built" },
            { "type": "TextEx", "ch": "{{ch}}", "en": "{{en}}", "languageArray": {{Json(array)}} } ] } ] }
        """;

    private static string ImageScreen(string[]? array) => $$"""
        { "name": "Screen", "children": [ { "name": "Flag", "rect": { "sizeDelta": [100, 100] }, "components": [
            { "type": "Image" },
            { "type": "ImageEx", "chineseSprite": "hallzh/btn", "englishSprite": "hallen/btn", "languageArray": {{Json(array)}} } ] } ] }
        """;

    private static readonly string[] Three = ["一", "two", "三"];

    /// <summary>
    /// Language numbers count from 1 and the array from 0: number 2 reads element 1, "two", while
    /// number 4 lies past the three entries and falls back to the English text.
    /// </summary>
    [Theory]
    [InlineData(true, 1, "一")]
    [InlineData(true, 2, "two")]
    [InlineData(true, 4, "English")]  // more than the array holds: the two fallbacks
    [InlineData(false, 1, "中文")]
    [InlineData(false, 2, "English")]
    [InlineData(false, 4, "English")]
    public void A_text_takes_its_language_entry_else_english_else_chinese_under_number_1(bool withArray, int language, string expected)
    {
        using var hall = new LocalizedHall(TextScreen("中文", "English", withArray ? Three : null));
        LanguageManager.Language = language;
        Assert.Equal(expected, hall.Node("Label").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Without_words_for_the_language_the_text_stays()
    {
        using var hall = new LocalizedHall(TextScreen("", "", null));
        LanguageManager.Language = 2;
        Assert.Equal("as built", hall.Node("Label").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_text_is_refreshed_before_its_first_frame_and_while_disabled_until_destroyed()
    {
        using var hall = new LocalizedHall(TextScreen("中文", "English", null)); // the device speaks Chinese
        var label = hall.Node("Label");
        Assert.Equal("中文", label.GetComponent<Text>()!.Content);

        label.GetComponent<TextEx>()!.Enabled = false;
        LanguageManager.Language = 2;
        Assert.Equal("English", label.GetComponent<Text>()!.Content);

        SceneObject.Destroy(label.GetComponent<TextEx>()!);
        // A frame passes after the destroy before the language changes. A component still
        // listening would now turn the label to "中文".
        hall.Kit.Step();
        LanguageManager.Language = 1;
        Assert.Equal("English", label.GetComponent<Text>()!.Content);
    }

    [Theory]
    [InlineData(true, 2, "hallzh/tab1")]
    [InlineData(true, 4, "hallen/btn")]
    [InlineData(false, 1, "hallzh/btn")]
    [InlineData(false, 2, "hallen/btn")]
    public void A_picture_takes_its_language_entry_at_native_size(bool withArray, int language, string expected)
    {
        using var hall = new LocalizedHall(ImageScreen(withArray ? ["hallzh/tab0", "hallzh/tab1", "hallzh/tab2"] : null));
        LanguageManager.Language = language;
        var flag = hall.Node("Flag");
        Assert.Equal(expected, LocalizedHall.Shown(flag));
        var (w, h) = LocalizedHall.Sizes[expected];
        // The template gives the node a size of 100 by 100, so the expected size has to come from
        // the picture shown.
        Assert.Equal(new(w, h), UI.UIKit.SizeDelta(flag.Transform));
    }
}
