/*
 * Checks that a UIScroller shows a long list with a handful of items, by setting row counts,
 * adding, deleting and scrolling. The constructor creates the screen and steps it once, and xUnit
 * builds a new instance for each test case, so no case sees another's rows. Outcomes are read from
 * Items (the live row objects), Filled (the create_per_item script calls) and the error log. The
 * numbers rest on rows 100 high with a gap of 5: a row begins at each multiple of 105, and the
 * 630-high viewport holds six.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.Bundles;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Components;

/// <summary>A recycling list in a screen template, driven by the UI API and scrolled through its scroll view.</summary>
public sealed class RecyclingListTests : IDisposable
{
    private const string ListPath = "Rooms/Viewport/Content";

    /// <summary>
    /// The viewport is stretched over its 600 by 630 parent, so the window height comes from the
    /// root. Content hangs from the top edge with its pivot there, which is why a larger anchored y
    /// means scrolled further down. Item is the inactive template that the rows are made from.
    /// </summary>
    private const string Screen = """
        { "name": "Rooms", "rect": { "sizeDelta": [600, 630] },
          "components": [ { "type": "Image" }, { "type": "ScrollRect", "content": "Viewport/Content", "viewport": "Viewport", "horizontal": false, "inertia": false, "movementType": "Unrestricted" } ],
          "children": [
            { "name": "Viewport", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
              "children": [
                { "name": "Content", "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 0] },
                  "components": [ { "type": "UIScroller", "itemTemplate": "Viewport/Content/Item", "_content": "Viewport/Content" } ],
                  "children": [
                    { "name": "Item", "active": false, "rect": { "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "sizeDelta": [500, 100] },
                      "components": [ { "type": "UIScrollIndex" } ],
                      "children": [ { "name": "Title", "rect": { "sizeDelta": [400, 60] }, "components": [ { "type": "Text" } ] } ] } ] } ] } ] }
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so the template is written and both
    /// recorders exist by the time the screen is created.
    /// </summary>
    private readonly ComponentStage _stage = new(kit => kit.Write("hall/ui/Rooms.json", Screen));
    private readonly RecordingScripts _scripts = new();
    private readonly LogLines _log = new();
    private readonly Transform _screen;

    public RecyclingListTests()
    {
        _screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Rooms");
        _stage.Step();
    }

    public void Dispose()
    {
        _log.Dispose();
        _scripts.Dispose();
        _stage.Dispose();
    }

    private RectTransform Content => (RectTransform)_screen.Find("Viewport/Content")!;
    private UIScroller List => Content.SceneObject.GetComponent<UIScroller>()!;

    /// <summary>
    /// Searched afresh on each read. The template is left out by its name and deleted rows by
    /// IsDestroyed; inactive rows still count, so a list that hid spare items instead of reusing
    /// them would fail the length checks.
    /// </summary>
    private UIScrollIndex[] Items =>
        Content.SceneObject.GetComponentsInChildren<UIScrollIndex>(includeInactive: true).Where(i => i.SceneObject.Name != "Item" && !i.SceneObject.IsDestroyed).ToArray();

    /// <summary>
    /// Gives the calls in order, but each name is read from the object now, not as it was at the
    /// time of the call. Clear _scripts.Calls before the action under test, or earlier fills are
    /// listed too.
    /// </summary>
    private string[] Filled => _scripts.Calls.Where(c => c.Name == "create_per_item").Select(c => ((SceneObject)c.Args[0]!).Name).ToArray();

    private void ScrollTo(float y)
    {
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, y);
        _stage.Step();   // the scroll view reports the new position to the list
    }

    [Fact]
    public void A_hundred_rows_show_six_items_and_recycle_the_top_rows_when_scrolled()
    {
        Qmx_UIAPI.Qmx_SetScrollViewChildCount(ListPath, 100);
        // 100 rows of 100 plus 99 gaps of 5 make 10495; there is no gap after the last row.
        Assert.Equal(100 * 100 + 5 * 99, Content.SizeDelta.Y);
        Assert.Equal(["Scroll00", "Scroll01", "Scroll02", "Scroll03", "Scroll04", "Scroll05"], Filled);
        // Row 2 lies two steps of 105 below the top, at y = -210.
        Assert.Equal(new Vector3(0, -2 * 105, 0), Items.Single(i => i.Index == 2).Transform.LocalPosition);
        // Keeps the objects of rows 0 to 5, so that the check after scrolling can tell reused
        // objects from new ones.
        var firstObjects = Items.OrderBy(i => i.Index).Select(i => i.SceneObject).ToArray();

        _scripts.Calls.Clear();
        // 315 / 105 = 3, so row 3 becomes the first row and the window covers rows 3 to 8.
        ScrollTo(315);
        Assert.Equal(3, List._index);
        Assert.Equal(["Scroll06", "Scroll07", "Scroll08"], Filled);
        Assert.Equal(6, Items.Length);
        // Rows 0, 1 and 2 were recycled into 6, 7 and 8 (oldest free first).
        Assert.Equal([6, 7, 8], firstObjects[..3].Select(o => o.GetComponent<UIScrollIndex>()!.Index).Order());
        Assert.Equal(Enumerable.Range(3, 6), Items.Select(i => i.Index).Order());
    }

    [Fact]
    public void Scrolling_back_to_the_same_first_row_does_nothing()
    {
        Qmx_UIAPI.Qmx_SetScrollViewChildCount(ListPath, 100);
        ScrollTo(315);
        _scripts.Calls.Clear();
        // 400 / 105 is about 3.8, which rounds down to 3. The first row is unchanged, so no row
        // may be filled again.
        ScrollTo(400);   // still row 3
        Assert.Empty(Filled);
    }

    [Fact]
    public void Fewer_rows_than_the_window_make_only_that_many_items()
    {
        Qmx_UIAPI.Qmx_SetScrollViewChildCount(ListPath, 4);
        Assert.Equal(4, Items.Length);
        Assert.Equal(["Scroll00", "Scroll01", "Scroll02", "Scroll03"], Filled);
    }

    [Fact]
    public void An_empty_list_has_a_negative_gap_as_its_length_and_no_items()
    {
        Qmx_UIAPI.Qmx_SetScrollViewChildCount(ListPath, 0);
        // The length formula is not clamped at zero: 0 * 100 + 5 * (0 - 1) = -5.
        Assert.Equal(-5, Content.SizeDelta.Y);
        Assert.Empty(Items);
    }

    [Fact]
    public void Adding_at_the_end_appends_and_past_the_end_logs_and_changes_nothing()
    {
        Qmx_UIAPI.Qmx_SetScrollViewChildCount(ListPath, 3);
        _scripts.Calls.Clear();
        // An index equal to the row count is the one place past the last row that is accepted, and
        // it appends.
        Qmx_UIAPI.Qmx_AddScrollViewItem(ListPath, 3);
        Assert.Equal(4, List.DataCount);
        Assert.Equal(["Scroll03"], Filled);
        Assert.Equal(4 * 100 + 3 * 5, Content.SizeDelta.Y);

        // There are now 4 rows, so index 4 would still append, while 6 is refused.
        Qmx_UIAPI.Qmx_AddScrollViewItem(ListPath, 6);
        Assert.Contains("添加错误:6", _log.At(Engine.LogLevel.Error));
        Assert.Equal(4, List.DataCount);
    }

    /// <summary>
    /// Each index is the row count plus one, the smallest that must be refused. The cases cover an
    /// empty list, one shorter than the window and one longer than it.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(100, 101)]
    public void Adding_one_past_the_end_logs_that_index_and_changes_nothing(int rows, int index)
    {
        Qmx_UIAPI.Qmx_SetScrollViewChildCount(ListPath, rows);
        // Names and positions are copied into an array because Items would otherwise show the
        // state after the call.
        var before = Items.Select(i => (i.SceneObject.Name, i.Transform.LocalPosition)).ToArray();
        float length = Content.SizeDelta.Y;
        _scripts.Calls.Clear();
        Qmx_UIAPI.Qmx_AddScrollViewItem(ListPath, index);
        // Comparing the whole list also proves that the refusal logs a single error line.
        Assert.Equal(["添加错误:" + index], _log.At(Engine.LogLevel.Error));
        Assert.Equal(rows, List.DataCount);
        Assert.Equal(length, Content.SizeDelta.Y);
        Assert.Empty(Filled);
        Assert.Equal(before, Items.Select(i => (i.SceneObject.Name, i.Transform.LocalPosition)));
    }

    [Fact]
    public void Scrolling_away_and_back_refills_only_the_rows_that_came_back()
    {
        Qmx_UIAPI.Qmx_SetScrollViewChildCount(ListPath, 100);
        ScrollTo(315);
        _scripts.Calls.Clear();
        // Going from rows 3 to 8 back to 0 to 5 leaves 3, 4 and 5 in place, so three fills are
        // enough.
        ScrollTo(0);
        Assert.Equal(["Scroll00", "Scroll01", "Scroll02"], Filled);
        Assert.Equal(Enumerable.Range(0, 6), Items.Select(i => i.Index).Order());
        Assert.Equal(6, Items.Length);
    }

    [Fact]
    public void A_list_scrolled_by_the_script_that_just_made_it_follows_before_its_first_frame()
    {
        // A second screen from the same template, filled and scrolled before the engine ever steps it.
        var copy = SceneObject.Instantiate(_screen.SceneObject, _screen.Parent);
        // The API finds the list by its path from the root name, so the copy needs a name of its
        // own to be told from the first screen.
        copy.Name = "Copy";
        Qmx_UIAPI.Qmx_SetScrollViewChildCount("Copy/Viewport/Content", 100);
        var content = (RectTransform)copy.Transform.Find("Viewport/Content")!;
        // No step follows, so the list has to react to the move itself. Half of the scrollable
        // 10495 - 630 = 9865 is 4932.5, and 4932.5 / 105 rounds down to row 46.
        content.SceneObject.GetComponentInParent<ScrollRect>()!.VerticalNormalizedPosition = 0.5f;
        var list = content.SceneObject.GetComponent<UIScroller>()!;
        Assert.Equal((int)MathF.Floor(content.AnchoredPosition.Y / 105), list._index);
        Assert.InRange(list._index, 40, 50);
    }

    [Fact]
    public void Inserting_in_the_middle_moves_the_later_rows_down()
    {
        Qmx_UIAPI.Qmx_SetScrollViewChildCount(ListPath, 3);
        var oldRow1 = Items.Single(i => i.Index == 1).SceneObject;
        _scripts.Calls.Clear();
        Qmx_UIAPI.Qmx_AddScrollViewItem(ListPath, 1);
        // Old rows 1 and 2 are refilled as 2 and 3, then a new item is filled as row 1. Four rows
        // fit in the window, so nothing is recycled.
        Assert.Equal(["Scroll02", "Scroll03", "Scroll01"], Filled);
        Assert.Equal("Scroll02", oldRow1.Name);
        Assert.Equal(Enumerable.Range(0, 4), Items.Select(i => i.Index).Order());
    }

    [Fact]
    public void Deleting_a_row_destroys_its_item_moves_the_rest_up_and_refills_the_window_end()
    {
        Qmx_UIAPI.Qmx_SetScrollViewChildCount(ListPath, 10);
        var row2 = Items.Single(i => i.Index == 2).SceneObject;
        _scripts.Calls.Clear();
        Qmx_UIAPI.Qmx_DeleScrollViewItem(ListPath, 2);
        // The frame is stepped before the deleted object is checked for destruction.
        _stage.Step();
        Assert.True(row2.IsDestroyed);
        Assert.Equal(9, List.DataCount);
        Assert.Equal(["Scroll04", "Scroll03", "Scroll02", "Scroll05"], Filled);   // 5, 4, 3 move up; a new item takes row 5
        Assert.Equal(Enumerable.Range(0, 6), Items.Select(i => i.Index).Order());
    }

    /// <summary>
    /// The two nearest indexes outside ten rows: one before row 0 and one after row 9.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void Deleting_outside_the_rows_logs_and_changes_nothing(int index)
    {
        Qmx_UIAPI.Qmx_SetScrollViewChildCount(ListPath, 10);
        Qmx_UIAPI.Qmx_DeleScrollViewItem(ListPath, index);
        Assert.Contains("删除错误:" + index, _log.At(Engine.LogLevel.Error));
        Assert.Equal(10, List.DataCount);
        Assert.Equal(6, Items.Length);
    }

    [Fact]
    public void Ten_thousand_rows_scrolled_through_keep_the_object_count_at_the_window()
    {
        Qmx_UIAPI.Qmx_SetScrollViewChildCount(ListPath, 10_000);
        // Each jump is 13125, or 125 rows, far more than the window, so no row stays visible from
        // one stop to the next and all six items must be reused.
        for (float y = 0; y <= 5000 * 105; y += 5000 * 105 / 40f)
            ScrollTo(y);
        ScrollTo(5000 * 105);
        Assert.Equal(5000, List._index);
        Assert.Equal(6, Items.Length);
        Assert.Equal(Enumerable.Range(5000, 6).Select(UIScrollIndex.NameOf), Items.OrderBy(i => i.Index).Select(i => i.SceneObject.Name));
    }

    [Fact]
    public void A_list_that_is_not_there_is_logged()
    {
        // The call must return normally and name the missing path in an error line; the rest of
        // the wording is left open.
        Qmx_UIAPI.Qmx_SetScrollViewChildCount("Nowhere/Content", 3);
        Assert.Contains(_log.At(Engine.LogLevel.Error), m => m.Contains("Nowhere/Content"));
    }
}
