/*
 * Exercises the widget calls of Qmx_UIAPI on one screen built from the JSON templates below. Each
 * test gets a fresh kit and screen from the constructor, which also fails if creating the screen
 * logs an error. Tests then look nodes up by path, call the API and read the components directly.
 * Expected sprites follow from the order of items in the templates' lists, and the API's card,
 * emotion and head lists are loaded only when a call first needs them.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;
using Qmx.Shell.Boot;
using Qmx.Shell.Components;
using Qmx.Shell.Screens;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// The jqk node starts inactive, so finding it active later shows that a call switched it on.
    /// </summary>
    private const string Card = """
        { "name": "Card", "rect": { "sizeDelta": [80, 120] },
          "children": [ { "name": "Bg", "components": [ { "type": "Image" } ], "children": [
            { "name": "number", "components": [ { "type": "Image" } ] },
            { "name": "big", "components": [ { "type": "Image" } ] },
            { "name": "small", "components": [ { "type": "Image" } ] },
            { "name": "jqk", "active": false, "components": [ { "type": "Image" } ] } ] } ] }
        """;

    /// <summary>
    /// Expected values in the tests hang on these details: Score has three digit positions and Pair
    /// two, Short has pictures for 0 and 1 only, Badge has an empty item at index 1, and Round has
    /// a CircleImage but no plain Image. Changing an item's order or a size here changes what the
    /// tests must expect.
    /// </summary>
    private const string Widgets = """
        { "name": "Widgets", "rect": { "sizeDelta": [800, 600] },
          "children": [
            { "name": "Score", "components": [ { "type": "ImageList", "items": [ "res/faces/d0", "res/faces/d1", "res/faces/d2", "res/faces/d3", "res/faces/d4",
                                                                                  "res/faces/d5", "res/faces/d6", "res/faces/d7", "res/faces/d8", "res/faces/d9" ] },
                                                { "type": "ArtNumber", "res": "Score", "imgs": [ "Score/D0", "Score/D1", "Score/D2" ] } ],
              "children": [ { "name": "D0", "components": [ { "type": "Image" } ] },
                            { "name": "D1", "components": [ { "type": "Image" } ] },
                            { "name": "D2", "components": [ { "type": "Image" } ] } ] },
            { "name": "Pair", "components": [ { "type": "ImageList", "items": [ "res/faces/d0", "res/faces/d1", "res/faces/d2", "res/faces/d3", "res/faces/d4",
                                                                                 "res/faces/d5", "res/faces/d6", "res/faces/d7", "res/faces/d8", "res/faces/d9" ] },
                                               { "type": "ArtNumber", "res": "Pair", "imgs": [ "Pair/P0", "Pair/P1" ] } ],
              "children": [ { "name": "P0", "components": [ { "type": "Image" } ] },
                            { "name": "P1", "components": [ { "type": "Image" } ] } ] },
            { "name": "Short", "components": [ { "type": "ImageList", "items": [ "res/faces/d0", "res/faces/d1" ] },
                                                { "type": "ArtNumber", "res": "Short", "imgs": [ "Short/S0", "Short/S1" ] } ],
              "children": [ { "name": "S0", "components": [ { "type": "Image" } ] },
                            { "name": "S1", "components": [ { "type": "Image" } ] } ] },
            { "name": "Badge", "rect": { "sizeDelta": [10, 10] },
              "components": [ { "type": "Image" }, { "type": "ImageList", "items": [ "res/faces/star", null, "res/faces/A" ] } ],
              "children": [ { "name": "Digit", "components": [ { "type": "Image" } ] } ] },
            { "name": "Round", "rect": { "sizeDelta": [10, 10] },
              "components": [ { "type": "CircleImage" }, { "type": "ImageList", "items": [ "res/faces/star", "res/faces/K" ] } ] },
            { "name": "uiActivityNew", "children": [ { "name": "Image", "components": [ { "type": "Image" }, { "type": "ImageList", "items": [ "res/faces/A", "res/faces/K" ] } ] } ] },
            { "name": "Toggle", "components": [ { "type": "Toggle" } ] },
            { "name": "Slider", "components": [ { "type": "Slider", "maxValue": 100, "value": 80 }, { "type": "WidgetTests.OnSliderChange" } ] },
            { "name": "Label", "components": [ { "type": "Text", "content": "" } ] },
            { "name": "Tile", "rect": { "sizeDelta": [60, 80] }, "components": [ { "type": "Image", "sprite": "res/faces/p1s01" }, { "type": "Button" } ] },
            { "name": "OddTile", "components": [ { "type": "Image", "sprite": "res/faces/p9x01" } ] },
            { "name": "Grid", "components": [ { "type": "GridLayoutGroup", "cellSize": [120, 100], "spacing": [8, 10], "padding": { "left": 6, "top": 20 } } ] } ] }
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so both templates are already built and
    /// loaded when the screen is created.
    /// </summary>
    private readonly UIKit _kit = new(kit => kit.Write("hall/ui/Card.json", Card).Write("hall/ui/Widgets.json", Widgets));
    private readonly Transform _screen;

    // Under a name of its own: the registry is the process's, and other suites build the real handler.
    static WidgetTests() => Engine.Templates.ComponentRegistry.Register<OnSliderChange>("WidgetTests.OnSliderChange");

    public WidgetTests()
    {
        var damaged = new System.Collections.Concurrent.ConcurrentQueue<string>(); // heard on other threads too
        // The subscription covers only the creation of the screen; errors that tests cause later
        // on are not collected here.
        using (Log.Subscribe(e => { if (e.Level >= LogLevel.Error) damaged.Enqueue(e.Message); }))
            _screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Widgets");
        Assert.Empty(damaged);
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Paths are relative to the screen's root and name each level, such as "Badge/Digit".
    /// </summary>
    private Transform Node(string path) => _screen.Find(path)!;
    private static Image ImageOf(Transform t) => t.SceneObject.GetComponent<Image>()!;
    /// <summary>
    /// Reads the assigned Sprite, not ActiveSprite, and gives null when the image has none.
    /// </summary>
    private static string? Shown(Transform t) => ImageOf(t).Sprite?.Name;

    [Fact]
    public void Card_faces_show_rank_and_suits_and_the_face_picture_of_jacks_queens_and_kings()
    {
        var card = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Card");
        // The last two numbers choose the face picture: 11 is the rank, and the final one the
        // colour. In the calls below 1 and 3 give the "_1" picture, while 0 and 2 give "_2".
        Qmx_UIAPI.Qmx_SetPokerImage(card, "J", "heart", "heart_s", "res/", false, 11, 2);
        Assert.Equal(("J", "heart", "heart_s"), (Shown(card.Find("Bg/number")!), Shown(card.Find("Bg/big")!), Shown(card.Find("Bg/small")!)));
        // The big suit still receives its sprite, but its node is switched off while the face
        // picture shows.
        Assert.False(card.Find("Bg/big")!.SceneObject.ActiveSelf);
        Assert.True(card.Find("Bg/jqk")!.SceneObject.ActiveSelf);
        Assert.Equal("colour_11_2", Shown(card.Find("Bg/jqk")!));

        Qmx_UIAPI.Qmx_SetPokerImage(card, "J", "spade", "spade_s", "res/", false, 11, 1);
        Assert.Equal("colour_11_1", Shown(card.Find("Bg/jqk")!));
        Qmx_UIAPI.Qmx_SetPokerImage(card, "K", "spade", "spade_s", "res/", false, 13, 3);
        Assert.Equal("colour_13_1", Shown(card.Find("Bg/jqk")!));
        Qmx_UIAPI.Qmx_SetPokerImage(card, "Q", "heart", "heart_s", "res/", false, 12, 0);
        Assert.Equal("colour_12_2", Shown(card.Find("Bg/jqk")!));

        // Rank 10 hides the face picture and leaves the big suit as it was (here: hidden by the queen).
        Qmx_UIAPI.Qmx_SetPokerImage(card, "10", "heart", "heart_s", "res/", false, 10, 0);
        Assert.False(card.Find("Bg/jqk")!.SceneObject.ActiveSelf);
        Assert.False(card.Find("Bg/big")!.SceneObject.ActiveSelf);
        Assert.Equal("10", Shown(card.Find("Bg/number")!));
    }

    [Fact]
    public void A_joker_changes_only_the_number_and_the_big_suit()
    {
        var card = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Card");
        // Gives the small suit a known sprite first, so that the joker call can be seen to leave
        // it alone although it passes another name.
        Qmx_UIAPI.Qmx_SetPokerImage(card, "A", "spade", "spade_s", "res/", false, 1, 1);
        Qmx_UIAPI.Qmx_SetPokerImage(card, "joker", "joker", "nothing", "res/", true, 14, 0);
        Assert.Equal(("joker", "joker", "spade_s"), (Shown(card.Find("Bg/number")!), Shown(card.Find("Bg/big")!), Shown(card.Find("Bg/small")!)));
        Assert.False(card.Find("Bg/jqk")!.SceneObject.ActiveSelf);
        // A name the list does not have leaves the widget showing nothing.
        Qmx_UIAPI.Qmx_SetPokerImage(card, "nothing", "spade", "spade_s", "res/", true, 1, 1);
        Assert.Null(ImageOf(card.Find("Bg/number")!).Sprite);
    }

    [Fact]
    public void SetImage_with_no_name_does_nothing_and_a_web_address_goes_to_the_url_loader()
    {
        // Gathers log messages from here to the end of the test, for counting one particular line.
        var lines = new List<string>();
        using var _ = Log.Subscribe(e => lines.Add(e.Message));
        Qmx_UIAPI.Qmx_SetImage(Node("Badge"), "", "res/");
        Qmx_UIAPI.Qmx_SetImage(Node("Badge"), null, "res/");
        // An empty or null name returns before the card list is loaded, so the list is still
        // absent.
        Assert.Null(Qmx_UIAPI.imgList);

        Qmx_UIAPI.Qmx_SetImage(Node("Badge"), "https://example.invalid/a.png", "res/");
        Assert.Null(Qmx_UIAPI.imgList);
        // The address is queued together with the node that is to show the picture, and the card
        // list again stays unloaded.
        Assert.Contains(Qmx_UIAPI.netImage!.downloadList, u => u.addr == "https://example.invalid/a.png" && u.t == Node("Badge"));

        Qmx_UIAPI.Qmx_SetImage(Node("Badge"), "star", "res/");
        Assert.Equal("star", Shown(Node("Badge")));
        Assert.Single(lines, l => l == "走错了============");
        // Keeps the node of the loaded list. The next call passes a folder without a template, so
        // it can only succeed by using this same list.
        var holder = Qmx_UIAPI.imgList!.SceneObject;
        Qmx_UIAPI.Qmx_SetImage(Node("Badge"), "A", "elsewhere/");
        Assert.Same(holder, Qmx_UIAPI.imgList.SceneObject); // loaded once, whatever folder later calls pass
        Assert.Single(lines, l => l == "走错了============");
    }

    [Fact]
    public void Image_lists_switch_by_index_and_by_name_and_fall_back_to_the_circle_image()
    {
        // The final true asks for the sprite's own size, so the 10 × 10 node becomes 8 × 8.
        Qmx_UIAPI.Qmx_SetImageList(Node("Badge"), 2, true);
        Assert.Equal("A", Shown(Node("Badge")));
        Assert.Equal(new Vector2(8, 8), UIKit.SizeDelta(Node("Badge")));
        Qmx_UIAPI.Qmx_SetImageList(Node("Badge"), 1, false); // an empty item shows nothing
        Assert.Null(Shown(Node("Badge")));
        Qmx_UIAPI.Qmx_SetImageList(Node("Badge"), "star", false);
        Assert.Equal("star", Shown(Node("Badge")));
        // An unknown name keeps the current sprite here, whereas Qmx_SetPokerImage clears it.
        Qmx_UIAPI.Qmx_SetImageList(Node("Badge"), "absent", false); // unchanged
        Assert.Equal("star", Shown(Node("Badge")));

        Qmx_UIAPI.Qmx_SetImageList(Node("Round"), 1, false);
        Assert.Equal("K", Node("Round").SceneObject.GetComponent<CircleImage>()!.Sprite!.Name);
        Qmx_UIAPI.Qmx_SetCircleSprite(Node("Round"), 0, false);
        Assert.Equal("star", Node("Round").SceneObject.GetComponent<CircleImage>()!.Sprite!.Name);

        // The Digit node has no list of its own; "A" is item 2 of the list on its parent, Badge.
        Qmx_UIAPI.Qmx_SetNumberImage(Node("Badge/Digit"), 2);
        Assert.Equal("A", Shown(Node("Badge/Digit")));
        // The first node supplies the list and the second shows the sprite.
        Qmx_UIAPI.Qmx_SetOtherImage(Node("Badge"), Node("Badge/Digit"), "star", false);
        Assert.Equal("star", Shown(Node("Badge/Digit")));
    }

    [Fact]
    public void An_index_outside_a_list_is_an_error_for_the_script_and_changes_nothing()
    {
        // Puts a known sprite in place, so that the failed calls can be shown to have changed
        // nothing.
        Qmx_UIAPI.Qmx_SetImageList(Node("Badge"), 0, false);
        // Badge's list has three items, so 3 is the first index past its end; the emotion list
        // below has the same length.
        Assert.Throws<IndexOutOfRangeException>(() => Qmx_UIAPI.Qmx_SetImageList(Node("Badge"), 3, false));
        Assert.Throws<IndexOutOfRangeException>(() => Qmx_UIAPI.Qmx_SetNumberImage(Node("Badge/Digit"), -1));
        Assert.Throws<IndexOutOfRangeException>(() => Qmx_UIAPI.Qmx_SetEmImage(Node("Badge"), 3, "res/"));
        Assert.Equal("star", Shown(Node("Badge")));
        Qmx_UIAPI.Qmx_SetEmImage(Node("Badge"), 2, "res/");
        Assert.Equal("em2", Shown(Node("Badge")));
        // Item 1 of the head list is empty but still counts, which makes head1 index 2.
        Qmx_UIAPI.Qmx_SetHeadImage(Node("Badge"), 2, "res/");
        Assert.Equal("head1", Shown(Node("Badge")));
    }

    [Fact]
    public void A_missing_list_template_is_an_error_and_leaves_the_list_absent()
    {
        // No template exists under this folder, so the call throws before a list is stored, and a
        // later call could still load one.
        Assert.Throws<UITemplateException>(() => Qmx_UIAPI.Qmx_SetEmImage(Node("Badge"), 0, "nowhere/"));
        Assert.Null(Qmx_UIAPI.emsList);
    }

    /// <summary>
    /// The empty product stands for having no product file at all, and it switches like 91 does.
    /// </summary>
    [Theory]
    [InlineData("90", false)]
    [InlineData("91", true)]
    [InlineData("", true)]
    public void The_activity_picture_of_product_90_is_not_switched_by_index(string product, bool switches)
    {
        using var _ = new ProductScope(product);
        var image = Node("uiActivityNew/Image");
        Qmx_UIAPI.Qmx_SetImageList(image, 1, false);
        // The template gives this image no sprite, so when the index call is skipped it remains
        // null.
        Assert.Equal(switches ? "K" : null, Shown(image));
        Qmx_UIAPI.Qmx_SetImageList(image, "A", false); // by name there is no exclusion
        Assert.Equal("A", Shown(image));
        Qmx_UIAPI.Qmx_SetImageList(Node("Badge"), 2, false); // other nodes switch under every product
        Assert.Equal("A", Shown(Node("Badge")));
    }

    /// <summary>
    /// Digits go into the positions from the units upwards: 105 fills them with 5, 0, 1. In 40 the
    /// units zero is shown, since only a zero in the last position is hidden. The sprite of a
    /// hidden image is not checked.
    /// </summary>
    [Theory]
    [InlineData(105, new[] { "d5", "d0", "d1" }, new[] { true, true, true })]
    [InlineData(5, new[] { "d5", "d0", null }, new[] { true, true, false })]   // "05": the last position's 0 is hidden
    [InlineData(40, new[] { "d0", "d4", null }, new[] { true, true, false })]
    [InlineData(0, new[] { "d0", "d0", null }, new[] { true, true, false })]
    public void SetNumber_shows_units_first_and_hides_only_a_last_zero(int n, string?[] sprites, bool[] enabled)
    {
        Qmx_UIAPI.Qmx_SetArtNumber(Node("Score"), n);
        for (int i = 0; i < 3; i++)
        {
            var image = ImageOf(Node("Score/D" + i));
            Assert.Equal(enabled[i], image.Enabled);
            if (enabled[i])
                Assert.Equal(sprites[i], image.Sprite?.Name);
        }
    }

    [Fact]
    public void SetNumber_never_enables_and_a_missing_digit_changes_nothing()
    {
        // 5 disables the third image. 123 then gives that image its digit 1, yet it stays
        // disabled, so a caller has to enable it again itself.
        Qmx_UIAPI.Qmx_SetArtNumber(Node("Score"), 5);
        Qmx_UIAPI.Qmx_SetArtNumber(Node("Score"), 123);
        Assert.False(ImageOf(Node("Score/D2")).Enabled);
        Assert.Equal("d1", ImageOf(Node("Score/D2")).Sprite!.Name);

        Qmx_UIAPI.Qmx_SetArtNumber(Node("Short"), 1);
        // The units digit 2 is looked up first and lies outside the two-item list, so S0 keeps the
        // d1 from the call before.
        Assert.Throws<IndexOutOfRangeException>(() => Qmx_UIAPI.Qmx_SetArtNumber(Node("Short"), 12)); // no sprite for 2
        Assert.Equal("d1", ImageOf(Node("Short/S0")).Sprite!.Name);
    }

    /// <summary>
    /// The order is the reverse of Qmx_SetArtNumber: 42 puts 4 in P0 and 2 in P1. A single digit
    /// hides P1, but the zero of 10 is shown.
    /// </summary>
    [Theory]
    [InlineData(42, "d4", "d2", true)]
    [InlineData(7, "d7", null, false)]
    [InlineData(10, "d1", "d0", true)]
    public void SetNumber2_puts_the_leading_digit_first(int n, string first, string? second, bool secondShown)
    {
        // Fills both positions first, so 7 must actively hide the second one rather than find it
        // unused.
        Qmx_UIAPI.Qmx_SetArtNumber2(Node("Pair"), 99);
        Qmx_UIAPI.Qmx_SetArtNumber2(Node("Pair"), n);
        Assert.True(ImageOf(Node("Pair/P0")).Enabled);
        Assert.Equal(first, ImageOf(Node("Pair/P0")).Sprite!.Name);
        Assert.Equal(secondShown, ImageOf(Node("Pair/P1")).Enabled);
        if (secondShown)
            Assert.Equal(second, ImageOf(Node("Pair/P1")).Sprite!.Name);
    }

    [Fact]
    public void Tile_markers_are_made_once_placed_by_style_and_switched_by_type()
    {
        var tile = Node("Tile");
        // Type 2 shows "pi", 1 shows "lai" and 0 hides the marker. The marker is a child of the
        // tile, and its position, turn and scale go with the tile's sprite, here p1s01.
        Qmx_UIAPI.Qmx_SetPaiEx(tile, 2, "res/");
        var marker = Assert.Single(Children(tile));
        Assert.True(marker.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(-14, 4, 0), marker.LocalPosition);
        // Angles are compared modulo 360, since a rotation read back may come in an equivalent
        // form, such as -270 for 90.
        AssertEuler(new Vector3(30, 0, 90), marker.LocalEulerAngles);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), marker.LocalScale);
        Assert.Equal(new Vector2(40, 40), UIKit.SizeDelta(marker));
        Assert.False(ImageOf(marker).RaycastTarget);
        Assert.Equal("pi", ImageOf(marker).Sprite!.Name);
        Assert.Equal("pi", ImageOf(marker).ActiveSprite!.Name); // the copy does not keep showing the tile's picture
        Assert.Equal("p1s01", Shown(tile));

        // Type 0 only deactivates the marker. Because it stays a child of the tile, the next call
        // finds and reuses it instead of making a second one.
        Qmx_UIAPI.Qmx_SetPaiEx(tile, 0, "res/");
        Assert.Same(marker, Assert.Single(Children(tile)));
        Assert.False(marker.SceneObject.ActiveSelf);

        Qmx_UIAPI.Qmx_SetPaiEx(tile, 1, "res/");
        Assert.Same(marker, Assert.Single(Children(tile)));
        Assert.True(marker.SceneObject.ActiveSelf);
        Assert.Equal("lai", ImageOf(marker).Sprite!.Name);
    }

    [Fact]
    public void A_tile_of_an_unknown_style_gets_a_hidden_marker()
    {
        var tile = Node("OddTile");
        // Type 1 would normally show the marker, but a new one for this sprite name is created
        // inactive.
        Qmx_UIAPI.Qmx_SetPaiEx(tile, 1, "res/");
        var marker = Assert.Single(Children(tile));
        Assert.False(marker.SceneObject.ActiveSelf);
        Qmx_UIAPI.Qmx_SetPaiEx(tile, 1, "res/"); // found again as the first child, now shown
        Assert.True(marker.SceneObject.ActiveSelf);
        Assert.Equal("lai", ImageOf(marker).Sprite!.Name);
    }

    [Fact]
    public void Toggles_take_integers_and_booleans()
    {
        var toggle = Node("Toggle");
        // A value other than 0 or 1 shows that the integer form treats 2 as on, not just 1.
        Qmx_UIAPI.Qmx_SetToggle(toggle, 2);
        Assert.True(Qmx_UIAPI.Qmx_GetToggle(toggle));
        Qmx_UIAPI.Qmx_SetToggle(toggle, 0);
        Assert.False(Qmx_UIAPI.Qmx_GetToggle(toggle));
        Qmx_UIAPI.Qmx_SetToggle(toggle, true);
        Assert.True(Qmx_UIAPI.Qmx_GetToggle(toggle));
        // A null node reads as off instead of throwing.
        Assert.False(Qmx_UIAPI.Qmx_GetToggle(null));
    }

    [Fact]
    public void SliderValue_raises_the_program_flag_while_it_sets_the_value()
    {
        var slider = Node("Slider").SceneObject.GetComponent<Slider>()!;
        var handler = Node("Slider").SceneObject.GetComponent<OnSliderChange>()!;
        var seen = new List<(float, bool)>();
        // The listener records the flag at the moment of the notice, which is the only way to see
        // it raised: it is already down again when the call returns.
        slider.OnValueChanged.AddListener(v => seen.Add((v, handler.setValue)));
        Qmx_UIAPI.Qmx_SliderValue(Node("Slider"), 30);
        Assert.Equal([(30f, true)], seen);
        Assert.False(handler.setValue);
    }

    [Fact]
    public void SliderCount_lowers_the_value_without_a_notice_and_keeps_the_listeners()
    {
        var slider = Node("Slider").SceneObject.GetComponent<Slider>()!;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // The slider starts at 80 of 100, so a maximum of 50 forces the value down to 50.
        Qmx_UIAPI.Qmx_SliderCount(Node("Slider"), 50);
        Assert.Equal((50f, 50f), (slider.MaxValue, slider.Value));
        Assert.Empty(seen);
        // An ordinary change still reaches the listener. The list then holds 10 alone, so the drop
        // to 50 was never reported.
        slider.Value = 10;
        Assert.Equal([10f], seen);
    }

    [Fact]
    public void Grid_sizing_counts_cells_and_zeroes_the_other_side()
    {
        // Both sides start at a value no call would produce, so the result shows that each call
        // writes both of them.
        var grid = Node("Grid");
        ((RectTransform)grid).SizeDelta = new Vector2(999, 999);
        Qmx_UIAPI.Qmx_ChangeUIHeight(grid, "3");
        Assert.Equal(new Vector2(0, 350), UIKit.SizeDelta(grid)); // (10 + 100) × 3 + 20
        Qmx_UIAPI.Qmx_ChangeUIWidth(grid, "2");
        Assert.Equal(new Vector2(262, 0), UIKit.SizeDelta(grid)); // (8 + 120) × 2 + 6
        // The count comes as text and is parsed strictly; trailing letters throw rather than being
        // cut off.
        Assert.Throws<FormatException>(() => Qmx_UIAPI.Qmx_ChangeUIHeight(grid, "3x"));
        // The four numbers are left, right, top and bottom, as in RectOffset. The same call takes
        // either a transform or a scene object.
        Qmx_UIAPI.Qmx_SetGridLayoutGroup(grid, 1, 2, 3, 4);
        Assert.Equal(new RectOffset(1, 2, 3, 4), grid.SceneObject.GetComponent<GridLayoutGroup>()!.Padding);
        Qmx_UIAPI.Qmx_SetGridLayoutGroup(grid.SceneObject, 5, 6, 7, 8);
        Assert.Equal(new RectOffset(5, 6, 7, 8), grid.SceneObject.GetComponent<GridLayoutGroup>()!.Padding);
    }

    [Fact]
    public void List_items_size_their_list_and_take_the_whole_name()
    {
        var records = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Records");
        // The name carries two things: the template RecordItem and the item count 4. The count
        // sets the list's height, although only one item is made, and the new node keeps the full
        // name.
        var item = Qmx_UIAPI.Qmx_CreateItem("RecordItem4", "Records", 10, "hall/items/", "List");
        Assert.Equal("RecordItem4", item.SceneObject.Name);
        Assert.Same(records.Find("List"), item.Parent);
        Assert.Equal(new Vector2(0, 460), UIKit.SizeDelta(records.Find("List")!)); // (10 + 100) × 4 + 20
        // The ending "X" is no number, so the call throws before anything is added to the list.
        Assert.Throws<FormatException>(() => Qmx_UIAPI.Qmx_CreateItem("RecordItemX", "Records", 10, "hall/items/", "List"));
        Assert.Equal(1, records.Find("List")!.ChildCount); // a bad count makes no item
    }

    [Fact]
    public void Texts_colours_buttons_and_grey()
    {
        Qmx_UIAPI.Qmx_SetText(Node("Label"), "hello");
        Assert.Equal("hello", Node("Label").SceneObject.GetComponent<Text>()!.Content);
        // Channels here are bytes from 0 to 255, unlike the 0 to 1 fractions of Qmx_Set3dPaiColor.
        Qmx_UIAPI.Qmx_SetTextColor(Node("Label"), 255, 0, 128);
        Assert.Equal(Color.FromBytes(255, 0, 128), Node("Label").SceneObject.GetComponent<Text>()!.Color);
        Qmx_UIAPI.Qmx_SetImageColor(Node("Tile"), 10, 20, 30);
        Assert.Equal(Color.FromBytes(10, 20, 30), ImageOf(Node("Tile")).Color);
        Qmx_UIAPI.Qmx_ImageFillAmount(Node("Tile"), 0.25f);
        Assert.Equal(0.25f, ImageOf(Node("Tile")).FillAmount);

        // Both the button and its picture stop reacting to input.
        Qmx_UIAPI.Qmx_ButtonImageEfficacy(Node("Tile"), false);
        Assert.False(Node("Tile").SceneObject.GetComponent<Button>()!.Interactable);
        Assert.False(ImageOf(Node("Tile")).RaycastTarget);

        // Deactivated before the grey call, so the child can show that only active nodes are
        // tinted.
        Node("Badge/Digit").SceneObject.SetActive(false);
        Qmx_UIAPI.Qmx_Gray(Node("Badge"));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), ImageOf(Node("Badge")).Color);
        Assert.Equal(Color.White, ImageOf(Node("Badge/Digit")).Color); // inactive descendants keep theirs
    }

    [Fact]
    public void Effects_are_children_from_templates_showing_card_sprites()
    {
        var plain = Qmx_UIAPI.Qmx_ShowEffect(Node("Badge"), "Glow", "hall/fx/")!;
        Assert.Equal(("Glow", Node("Badge")), (plain.SceneObject.Name, plain.Parent));
        Assert.Equal(new Vector2(50, 50), UIKit.SizeDelta(plain));
        Assert.Null(Qmx_UIAPI.Qmx_ShowEffect(null, "Glow", "hall/fx/"));

        // The card list is loaded from the folder of the first call that needs it, then reused.
        Assert.Throws<UITemplateException>(() => Qmx_UIAPI.Qmx_ShowImageEffect(Node("Badge"), "Glow", "K", "hall/fx/"));
        // Loads the card list from a folder that has one. The effect call after it then works with
        // the same "hall/fx/" that failed above.
        Qmx_UIAPI.Qmx_SetImage(Node("Badge"), "A", "res/");
        var withCard = Qmx_UIAPI.Qmx_ShowImageEffect(Node("Badge"), "Glow", "K", "hall/fx/")!;
        Assert.Equal("K", Shown(withCard));

        // This form returns nothing used here, so the new effect is found as the last child of
        // Badge, after Digit and the earlier effects.
        Qmx_UIAPI.Qmx_ShowImageEffectColor(Node("Badge"), "Glow", "J", 255, 0, 51, "hall/fx/");
        var tinted = Children(Node("Badge")).Last();
        Assert.Equal("J", Shown(tinted));
        // Bytes become fractions of 255: 255 gives 1 and 51 gives 0.2.
        Assert.Equal(new Color(1, 0, 0.2f, 1), ImageOf(tinted).Color);
    }

    [Fact]
    public void A_circle_image_takes_native_size_and_its_copies_show_their_own_sprite()
    {
        var round = Node("Round");
        Qmx_UIAPI.Qmx_SetCircleSprite(round, 1, true);
        Assert.Equal(new Vector2(8, 8), UIKit.SizeDelta(round));
        var copy = Qmx_UIAPI.Qmx_CloneUI(round)!;
        // The copy was made while the original showed K. Changing the copy alone proves that its
        // visible sprite is not tied to the original's.
        Qmx_UIAPI.Qmx_SetCircleSprite(copy, 0, false);
        Assert.Equal("star", copy.SceneObject.GetComponent<CircleImage>()!.ActiveSprite!.Name);
        Assert.Equal("K", round.SceneObject.GetComponent<CircleImage>()!.ActiveSprite!.Name);
    }

    [Fact]
    public void Card_placement_moves_along_the_named_axis_and_refuses_others()
    {
        var t = new SceneObject("card").Transform;
        t.Position = new Vector3(1, 2, 3);
        // Sets the height outright and leaves X and Z alone.
        Qmx_UIAPI.Qmx_SetY(t, 9);
        Assert.Equal(new Vector3(1, 9, 3), t.Position);
        // The 5 is neither set nor added: Y goes from 9 to 9.1, compared to four decimals because
        // of float rounding.
        Qmx_UIAPI.Qmx_SetCardY(t, 5);
        Assert.Equal(9.1f, t.Position.Y, 4);
        // The number is an offset along the axis, so X goes from 1 to 3 and Z from 3 to 2. The
        // card has no parent, so its local and world positions agree.
        Qmx_UIAPI.Qmx_SetCardPosition(t, 2, "X");
        Qmx_UIAPI.Qmx_SetCardPosition(t, -1, "Z");
        Assert.Equal(new Vector3(3, 9.1f, 2), t.LocalPosition);
        var lines = new List<string>();
        // Axis names are case-sensitive: a small "x" is logged as a failure, does not throw and
        // leaves the position as it was.
        using (Log.Subscribe(e => lines.Add(e.Message)))
            Qmx_UIAPI.Qmx_SetCardPosition(t, 2, "x");
        Assert.Contains("设置坐标失败", lines);
        Assert.Equal(3, t.LocalPosition.X);

        t.SceneObject.AddComponent<MeshRenderer>().Material = new Material("Standard");
        Qmx_UIAPI.Qmx_Set3dPaiColor(t, 0.25f, 0.5f, 1);
        Assert.Equal(new Color(0.25f, 0.5f, 1, 1), t.SceneObject.GetComponent<MeshRenderer>()!.Material!.Color);
    }

    [Fact]
    public void The_debug_line_and_the_no_op_entry_points()
    {
        Qmx_UIAPI.Qmx_Log("login ok");
        Assert.Equal("login ok", Qmx_DebugUI.LogInfo);
        // The last assertion shows that none of these three calls replaces the stored line.
        Qmx_UIAPI.Qmx_DebugLog("ignored");
        Qmx_UIAPI.Qmx_OpenInlineUrl("res", "https://example.invalid/");
        Qmx_UIAPI.Qmx_DeleteInlineUrl();
        Assert.Equal("login ok", Qmx_DebugUI.LogInfo);
    }

    /// <summary>
    /// Yields direct children only, in order, and lazily: the child count is read again on each
    /// pass, so callers should finish iterating before they add or remove any.
    /// </summary>
    private static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
            yield return t.GetChild(i);
    }

    private static void AssertEuler(Vector3 expected, Vector3 actual)
    {
        for (int i = 0; i < 3; i++)
        {
            // Brings the difference into the range -180 to 180 before taking its size. C#'s %
            // keeps the sign, so adding 540 makes the sum positive before the second %. For 0
            // against 359.995, -359.995 + 540 = 180.005, and taking off 180 leaves 0.005, which
            // passes.
            float d = MathF.Abs(((expected[i] - actual[i]) % 360 + 540) % 360 - 180);
            Assert.True(d < 0.01f, $"expected {expected}, got {actual}");
        }
    }

    /// <summary>Built-in resources that name a product (none for ""), restored afterwards.</summary>
    private sealed class ProductScope : IDisposable
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), "qmx-product-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// Read by the initialiser, before the constructor body points Root elsewhere.
        /// </summary>
        private readonly string _previous = BuiltInResources.Root;

        public ProductScope(string product)
        {
            Directory.CreateDirectory(Path.Combine(_root, "ProductBuild"));
            // With an empty product the folder exists but has no product file in it.
            if (product.Length > 0)
                File.WriteAllText(Path.Combine(_root, "ProductBuild", "active-product.txt"), product);
            // Switched last, when the folder is complete.
            BuiltInResources.Root = _root;
        }

        public void Dispose()
        {
            // Root is put back before the folder is deleted, so it never points to a missing
            // directory.
            BuiltInResources.Root = _previous;
            Directory.Delete(_root, recursive: true);
        }
    }

    // Stands in for the script-bound slider handler; the UI API finds it by its class name.
    public sealed class OnSliderChange : Component
    {
        public string fun = "";
        /// <summary>
        /// True only while Qmx_SliderValue is changing the slider, so a listener can tell that
        /// change from a user's.
        /// </summary>
        public bool setValue;
    }
}
