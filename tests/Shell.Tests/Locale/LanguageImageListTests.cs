/*
 * Checks that the sprites of an ImageList move to the bundle of the current language and that the
 * widget on the same node keeps showing the matching entry. Each test builds a one-node screen
 * from JSON, has LocalizedHall instantiate it under Chinese, switches the language and compares
 * the list and the widget. Sprites are recognized by size through LocalizedHall.Source, so every
 * expected name must have a unique size in its table.
 */
using Qmx.Engine.UI;
using Qmx.Shell.Components;

namespace Qmx.Shell.Tests.Locale;

/// <summary>An image list whose sprites follow the language while its widget keeps showing the same entry.</summary>
public sealed class LanguageImageListTests
{
    /// <summary>
    /// A null becomes a bare JSON null, which lets itemPaths hold an empty slot. Nothing is
    /// escaped, so the strings must contain no quotes or backslashes.
    /// </summary>
    private static string Quote(string? s) => s is null ? "null" : $"\"{s}\"";

    /// <summary>
    /// The booleans are spelled out by hand because C# would print True and False, which JSON does
    /// not accept.
    /// </summary>
    private static string Screen(string[] items, string?[] itemPaths, string shown, bool setByName = false, string widget = "Image", bool nativeSize = false) => $$"""
        { "name": "Screen", "rect": { "sizeDelta": [800, 600] },
          "children": [ { "name": "Tabs", "rect": { "sizeDelta": [100, 100] },
                          "components": [ { "type": "{{widget}}", "sprite": "{{shown}}" },
                                          { "type": "ImageList", "items": [{{string.Join(", ", items.Select(Quote))}}] },
                                          { "type": "LanguageImageList", "setByName": {{(setByName ? "true" : "false")}},
                                            "setNativeSize": {{(nativeSize ? "true" : "false")}},
                                            "itemPaths": [{{string.Join(", ", itemPaths.Select(Quote))}}] } ] } ] }
        """;

    private static readonly string[] ChineseTabs = ["hallzh/tab0", "hallzh/tab1", "hallzh/tab2"];
    /// <summary>
    /// Index by index the partners of ChineseTabs. The code inside the path is replaced, so under
    /// language 2 the first one leads to hallen/tab0.
    /// </summary>
    private static readonly string[] TabPaths = ["hall/locale/zh/tab0.png", "hall/locale/zh/tab1.png", "hall/locale/zh/tab2.png"];

    private static string[] Items(LocalizedHall hall) =>
        hall.Node("Tabs").GetComponent<ImageList>()!.items.Select(LocalizedHall.Source).ToArray();

    [Fact]
    public void The_list_follows_the_language_and_the_widget_keeps_its_position_both_ways()
    {
        using var hall = new LocalizedHall(Screen(ChineseTabs, TabPaths, "hallzh/tab1"));
        var tabs = hall.Node("Tabs");

        hall.SwitchTo(2);
        Assert.Equal(["hallen/tab0", "hallen/tab1", "hallen/tab2"], Items(hall));
        Assert.Equal("hallen/tab1", LocalizedHall.Shown(tabs));
        Assert.Equal("hallen/tab2", LocalizedHall.Source(tabs.GetComponent<ImageList>()!.Get("tab2")));

        hall.SwitchTo(1);
        Assert.Equal(ChineseTabs, Items(hall));
        Assert.Equal("hallzh/tab1", LocalizedHall.Shown(tabs));
    }

    // The localized paths list the first two tabs the other way round from the template's items:
    // by position the widget shows what now sits where its sprite was; by name it finds its own sprite again.
    [Theory]
    [InlineData(false, "hallen/tab0")]
    [InlineData(true, "hallen/tab1")]
    public void By_position_or_by_name(bool setByName, string expected)
    {
        // After the switch the list holds hallen/tab1, hallen/tab0, hallen/tab2. The widget showed
        // slot 1, which now gives tab0, while a search for the name "tab1" ends in slot 0.
        string[] swapped = ["hall/locale/zh/tab1.png", "hall/locale/zh/tab0.png", "hall/locale/zh/tab2.png"];
        using var hall = new LocalizedHall(Screen(ChineseTabs, swapped, "hallzh/tab1", setByName));
        hall.SwitchTo(2);
        Assert.Equal(expected, LocalizedHall.Shown(hall.Node("Tabs")));
    }

    [Fact]
    public void A_path_without_a_code_leaves_its_slot_as_the_template_made_it()
    {
        // hall/tab9 is a real picture of 4x4, so loading it by mistake would show up in slot 1
        // instead of the template's hallzh/tab1.
        string?[] paths = ["hall/locale/zh/tab0.png", "hall/tab9.png", null];
        using var hall = new LocalizedHall(Screen(ChineseTabs, paths, "hallzh/tab2"));
        hall.SwitchTo(2);
        Assert.Equal(["hallen/tab0", "hallzh/tab1", "hallzh/tab2"], Items(hall));
        Assert.Equal("hallzh/tab2", LocalizedHall.Shown(hall.Node("Tabs")));
    }

    [Fact]
    public void Fewer_paths_than_items_refresh_only_the_positions_both_have()
    {
        // Two paths for three items: slot 2 has no path, so it and the widget showing it stay
        // Chinese.
        using var hall = new LocalizedHall(Screen(ChineseTabs, TabPaths[..2], "hallzh/tab2"));
        hall.SwitchTo(2);
        Assert.Equal(["hallen/tab0", "hallen/tab1", "hallzh/tab2"], Items(hall));
        Assert.Equal("hallzh/tab2", LocalizedHall.Shown(hall.Node("Tabs")));
    }

    [Fact]
    public void A_circle_image_is_followed_and_resized_to_native_size()
    {
        using var hall = new LocalizedHall(Screen(ChineseTabs, TabPaths, "hallzh/tab1", widget: "CircleImage", nativeSize: true));
        var tabs = hall.Node("Tabs");
        hall.SwitchTo(2);
        Assert.Equal("hallen/tab1", LocalizedHall.Shown(tabs));
        // 16x9 is the size of hallen/tab1; the template's rectangle was 100x100.
        Assert.Equal(new(16, 9), UI.UIKit.SizeDelta(tabs.Transform));
    }

    [Fact]
    public void A_widget_showing_nothing_stays_empty_while_the_list_is_refreshed()
    {
        // An empty sprite name leaves the widget without a sprite, so there is no entry to follow.
        using var hall = new LocalizedHall(Screen(ChineseTabs, TabPaths, ""));
        hall.SwitchTo(2);
        Assert.Equal(["hallen/tab0", "hallen/tab1", "hallen/tab2"], Items(hall));
        Assert.Null(hall.Node("Tabs").GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void A_sprite_outside_the_list_is_left_on_the_widget()
    {
        using var hall = new LocalizedHall(Screen(ChineseTabs, TabPaths, "hall/plain"));
        hall.SwitchTo(2);
        // Proves that the refresh did run, so the unchanged widget below is not merely the result
        // of a switch without effect.
        Assert.Equal("hallen/tab1", LocalizedHall.Source(hall.Node("Tabs").GetComponent<ImageList>()!.items[1]));
        Assert.Equal("hall/plain", LocalizedHall.Shown(hall.Node("Tabs")));
    }
}
