/*
 * Boots a small hall in a real window, lets its Lua script create a list of 10,000 rows, jumps to
 * the middle and checks objects, script calls and pixels. The screen and script are the two
 * constants below, written into the boot fixture's content. UIScroller keeps a window of seven row
 * objects and the script's create_per_item titles them from their names. The test therefore
 * compares indices, names and titles with the scroll offset first, and then looks for the same
 * rows in the captured picture.
 */
using System.Numerics;
using Qmx.Client.Tests.Support;
using Qmx.Engine;
using Qmx.Engine.Imaging;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Components;

namespace Qmx.Client.Tests;

/// <summary>
/// A recycling list of 10,000 rows in a real window: booted through the boot scene from bundles built by
/// the Bundler, named and filled by the hall's own kind of Lua script, scrolled to its middle and drawn.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RecyclingListWindowTests
{
    private const int Width = 640;
    private const int Height = 360;   // half the hall's 1280 × 720 layout
    private const int Rows = 10_000;
    private const int Window = 7;
    /// <summary>
    /// Row height plus the gap below it, matching cellHeight and cellPadiding in Screen.
    /// </summary>
    private const int RowStep = 100 + 5;
    private const string ListPath = "Rows/List";

    // A 700 × 630 panel whose viewport shows 6 rows of 100 + 5 (7 when a row is cut at both edges).
    private const string Screen = """
        { "name": "Rows", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "children": [
            { "name": "List", "rect": { "sizeDelta": [700, 650] },
              "components": [
                { "type": "Image", "color": "#202830" },
                { "type": "ScrollRect", "content": "List/Viewport/Content", "viewport": "List/Viewport", "horizontal": false, "inertia": false, "movementType": "Clamped" },
                { "type": "UIScroller", "_movement": "Vertical", "cellHeight": 100, "cellPadiding": 5, "viewCount": 7,
                  "itemTemplate": "List/Viewport/Content/Row", "_content": "List/Viewport/Content" } ],
              "children": [
                { "name": "Viewport", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-20, -20] }, "components": [ { "type": "RectMask" } ],
                  "children": [
                    { "name": "Content", "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 0] },
                      "children": [
                        { "name": "Row", "active": false, "rect": { "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "sizeDelta": [640, 100] },
                          "components": [ { "type": "Image", "color": "#3A6EA5" }, { "type": "UIScrollIndex" } ],
                          "children": [
                            { "name": "Title", "rect": { "anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [0, 0.5], "anchoredPosition": [120, 0], "sizeDelta": [480, 80] },
                              "components": [ { "type": "Text", "fontSize": 48, "alignment": "MiddleLeft", "color": "#FFFFFF", "raycastTarget": false } ] } ] } ] } ] } ] } ] }
        """;

    // The hall's way: the row comes from the item's name, the script writes its title and keeps count.
    private const string MainLua = """
        filled = 0
        function Main()
          Qmx_UIAPI.Qmx_DeleteUI("Loading")
          Qmx_UIAPI.Qmx_CreateUI("preloadres/ui/Rows")
          Qmx_UIAPI.Qmx_SetScrollViewChildCount("Rows/List/Viewport/Content", 10000)
        end
        function create_per_item(item)
          local row = tonumber(string.match(item.Name, "^Scroll(%d+)$"))
          filled = filled + 1
          Qmx_UIAPI.Qmx_SetText(item.Transform:Find("Title"), "Row " .. row)
        end
        """;

    /// <summary>
    /// These repeat the Image colours of Row and List in Screen, so a change there has to be made
    /// here as well.
    /// </summary>
    private static readonly (int R, int G, int B) RowColour = (0x3A, 0x6E, 0xA5);
    private static readonly (int R, int G, int B) PanelColour = (0x20, 0x28, 0x30);

    [Fact]
    public void Ten_thousand_rows_scrolled_to_the_middle_show_their_rows_with_a_window_of_objects()
    {
        using var hall = new WindowedHall("Qmx recycling list", Width, Height,
            hall: () => new BootFixture(kit => kit.Write("luabase/Main.lua", MainLua).Write("preloadres/ui/Rows.json", Screen)));

        Transform? list = null;
        // Booting takes an unknown number of frames, so the list is polled for up to 3,000, with a
        // short sleep to give background work time. If it never appears the loop simply ends, and
        // the asserts after it tell a script that did not start from a list that was not created.
        for (int frame = 0; frame < 3000 && list is null; frame++)
        {
            hall.Frames(1);
            if (ScriptCallbacks.StartFlag)
                list = hall.Find(ListPath);
            Thread.Sleep(1);
        }
        Assert.True(ScriptCallbacks.StartFlag, "the hall's scripts never started");
        Assert.NotNull(list);
        var scroller = list.SceneObject.GetComponent<UIScroller>()!;
        var content = scroller._content!;
        Assert.Equal(Rows, scroller.DataCount);
        // There is a gap between rows but none after the last: 10,000 × 100 + 5 × 9,999 =
        // 1,049,995.
        Assert.Equal(Rows * 100 + 5 * (Rows - 1), content.SizeDelta.Y);
        Assert.Equal(Enumerable.Range(0, Window).Select(UIScrollIndex.NameOf), Items(content).Select(i => i.SceneObject.Name));

        hall.ClearErrors();   // the boot's loading screen asks for a tip text that this small hall leaves out

        // Scrolled to the middle as the scroll view itself does it, then drawn.
        list.SceneObject.GetComponent<ScrollRect>()!.VerticalNormalizedPosition = 0.5f;
        hall.Frames(3);
        var picture = hall.Capture();

        hall.AssertNoErrors();
        // The content hangs from its top edge, so its offset is the distance scrolled. The
        // viewport is 630 high, so the middle is (1,049,995 - 630) / 2 = 524,682.5, and divided by
        // 105 and rounded down that gives row 4996.
        int first = (int)MathF.Floor(content.AnchoredPosition.Y / RowStep);
        Assert.InRange(first, Rows / 2 - 10, Rows / 2);
        Assert.Equal(first, scroller._index);
        var items = Items(content);
        Assert.Equal(Window, items.Length);   // ten thousand rows, still one window of objects
        Assert.Equal(Enumerable.Range(first, Window), items.Select(i => i.Index));
        // Row objects are reused, so a name, index or title left from the first window would show
        // up here.
        foreach (var item in items)
        {
            Assert.Equal(UIScrollIndex.NameOf(item.Index), item.SceneObject.Name);
            Assert.Equal("Row " + item.Index, item.Transform.Find("Title")!.SceneObject.GetComponent<Text>()!.Content);
        }
        var lua = Qmx.Shell.Boot.ScriptHostEntry.Instance!.Host!;
        // The count is 14. A higher one would mean that the jump filled rows in between, or that
        // standing still fills rows again.
        Assert.Equal(2 * Window, lua.Evaluate<int>("return filled"));   // the first window, then every row of the new one

        PictureAssert.MatchesReference(picture, "recycling-list-10000-middle");
        var viewport = (RectTransform)list.Find("Viewport")!;
        var (viewMin, viewMax) = hall.ScreenBox(viewport);
        foreach (var item in items)
        {
            var (min, max) = hall.ScreenBox(item.Transform);
            // Row 4996 ends at 524,680, just above the viewport's top at 524,682.5, so it is in
            // the window of objects but has no pixels to check.
            if (min.Y < viewMin.Y || max.Y > viewMax.Y)
                continue;   // cut by the viewport's edge
            int mid = (int)((min.Y + max.Y) / 2);
            // Ten pixels in from the left is clear of the title, which starts 120 layout units in,
            // or 60 pixels at half scale.
            AssertColour(picture, (int)min.X + 10, mid, RowColour);
            var (titleMin, titleMax) = hall.ScreenBox(item.Transform.Find("Title")!);
            Assert.True(BrightPixels(picture, titleMin, titleMax) > 60, $"the title of row {item.Index} was not drawn");
        }
        // Rows beyond the viewport are cut: just outside it lies the panel.
        AssertColour(picture, (int)viewMin.X + 10, (int)viewMax.Y + 4, PanelColour);
        AssertColour(picture, (int)viewMin.X + 10, (int)viewMin.Y - 4, PanelColour);
    }

    /// <summary>
    /// The template carries a UIScrollIndex too and is left out by its name, as are objects already
    /// destroyed. Sorting by index is needed because recycling need not keep the children in row
    /// order.
    /// </summary>
    private static UIScrollIndex[] Items(Transform content) =>
        content.SceneObject.GetComponentsInChildren<UIScrollIndex>(includeInactive: true)
            .Where(i => i.SceneObject.Name != "Row" && !i.SceneObject.IsDestroyed)
            .OrderBy(i => i.Index)
            .ToArray();

    /// <summary>
    /// The tolerance applies to each channel by itself, so a pixel may be off by up to 12 in red,
    /// green and blue at once.
    /// </summary>
    private static void AssertColour(PixelImage p, int x, int y, (int R, int G, int B) expected, int tolerance = 12)
    {
        var actual = WindowedHall.Rgb(p, x, y);
        Assert.True(Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance,
            $"pixel ({x}, {y}) is {actual}, expected about {expected}");
    }

    /// <summary>
    /// Counts near-white pixels in the box, clamped to the picture; a box wholly outside it gives
    /// 0. The row's own colour peaks at 165 in blue, below the threshold of 200, so the background
    /// adds nothing to the count.
    /// </summary>
    private static int BrightPixels(PixelImage p, Vector2 min, Vector2 max)
    {
        int bright = 0;
        for (int y = Math.Max(0, (int)min.Y); y < Math.Min(p.Height, (int)max.Y); y++)
            for (int x = Math.Max(0, (int)min.X); x < Math.Min(p.Width, (int)max.X); x++)
                if (WindowedHall.Rgb(p, x, y) is { R: > 200, G: > 200, B: > 200 })
                    bright++;
        return bright;
    }
}
