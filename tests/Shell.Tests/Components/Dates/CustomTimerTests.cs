/*
 * Builds a screen with a strip of day texts from generated JSON, fixes the local clock at a chosen
 * date and compares the texts after one frame with the expected dates. Screen writes the template;
 * Open creates it, steps the stage and returns the texts together with the CustomTimer, so a test
 * can look at either. The fixed clock has to be in place before the step, because the texts are
 * filled in during that step.
 */
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.Components.Dates;

/// <summary>The strip of coming days in a screen template, read before its first frame from a fixed local clock.</summary>
public sealed class CustomTimerTests
{
    /// <summary>A strip of <paramref name="count"/> day texts named D0, D1, ...</summary>
    private static string Screen(int count)
    {
        // The same names serve twice, as the children of Days and as the paths in dayItems, so the
        // component finds one text for each path.
        var names = Enumerable.Range(0, count).Select(i => "D" + i).ToArray();
        var items = string.Join(", ", names.Select(n => $"\"Days/{n}\""));
        var children = string.Join(",\n", names.Select(n =>
            $$"""{ "name": "{{n}}", "rect": { "sizeDelta": [120, 40] }, "components": [ { "type": "Text", "content": "?" } ] }"""));
        return $$"""
            { "name": "Strip", "rect": { "sizeDelta": [1280, 100] },
              "components": [ { "type": "CustomTimer", "dayItems": [ {{items}} ] } ],
              "children": [ { "name": "Days", "rect": { "sizeDelta": [1280, 100] },
                              "components": [ { "type": "HorizontalLayoutGroup" } ],
                              "children": [ {{children}} ] } ] }
            """;
    }

    /// <summary>The texts of a strip of <paramref name="count"/> days opened on <paramref name="today"/>.</summary>
    private static (string[] Texts, CustomTimer Timer) Open(DateTime today, int count)
    {
        // Stage and clock are both disposed on return, so the texts are copied into an array first
        // and the timer is handed back only for its fields to be read.
        using var stage = new ComponentStage(kit => kit.Write("hall/ui/Strip.json", Screen(count)));
        using var clock = LocalClock.Use(LocalClock.Fixed(today));
        var screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Strip");
        var before = screen.Find("Days/D0")!.SceneObject.GetComponent<Text>()!.Content;
        Assert.Equal("?", before);   // nothing is read before the first frame
        stage.Step();
        var texts = Enumerable.Range(0, count).Select(i => screen.Find("Days/D" + i)!.SceneObject.GetComponent<Text>()!.Content).ToArray();
        return (texts, screen.SceneObject.GetComponent<CustomTimer>()!);
    }

    /// <summary>
    /// Days left in the current month keep the padded month, while later months are written bare,
    /// as in 2024-04-30 followed by 2024-5-1. The two February rows differ only in the leap day.
    /// </summary>
    [Theory]
    [InlineData("2024-04-28", new[] { "今天", "2024-04-29", "2024-04-30", "2024-5-1" })]
    [InlineData("2024-12-30", new[] { "今天", "2024-12-31", "2025-1-1" })]
    [InlineData("2024-02-27", new[] { "今天", "2024-02-28", "2024-02-29", "2024-3-1", "2024-3-2" })]
    [InlineData("2023-02-27", new[] { "今天", "2023-02-28", "2023-3-1" })]
    [InlineData("2024-06-01", new[] { "今天", "2024-06-2", "2024-06-3" })]   // only this month's month text is padded
    [InlineData("2024-12-31", new[] { "今天", "2025-1-1", "2025-1-2" })]
    public void The_strip_names_today_and_then_each_coming_day(string today, string[] expected)
    {
        var (texts, _) = Open(DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture), expected.Length);
        Assert.Equal(expected, texts);
    }

    [Fact]
    public void It_keeps_today_as_padded_texts_and_the_length_of_this_month()
    {
        // One second before midnight still counts as the 5th, and dayNum is 29 because 2024 is a
        // leap year.
        var (_, timer) = Open(new DateTime(2024, 2, 5, 23, 59, 59), 2);
        Assert.Equal(("2024", "02", "05", 29), (timer.year, timer.month, timer.day, timer.dayNum));
    }

    [Fact]
    public void A_strip_longer_than_the_rest_of_the_month_and_the_next_keeps_real_dates()
    {
        // Index 0 is 30 January, so index 2 is 1 February, index 30 is 29 February and index 32,
        // the last, is 2 March.
        var (texts, _) = Open(new DateTime(2024, 1, 30), 33);
        Assert.Equal(["2024-01-31", "2024-2-1"], texts[1..3]);
        Assert.Equal(["2024-2-29", "2024-3-1", "2024-3-2"], texts[30..33]);
    }
}
