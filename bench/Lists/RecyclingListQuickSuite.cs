using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Qmx.Bench.Harness;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Components;

namespace Qmx.Bench.Lists;

/// <summary>
/// A recycling list scrolled frame by frame in a headless world: the frame cost with 100,000 rows
/// against 100 rows in the same window (the rows beyond the window must cost nothing), and how many
/// item objects the long list holds after it has been scrolled.
/// </summary>
public sealed class RecyclingListQuickSuite : IQuickSuite
{
    private const int Window = 8;
    private const int CellHeight = 100;
    private const int Padding = 5;
    private const int FramesPerRound = 480;     // 240 frames down, 240 back up
    private const float ScrollPerFrame = 37;    // a new row every third frame or so
    private const int Rounds = 21;

    public IEnumerable<Figure> Run()
    {
        var previousTarget = ScriptCallbacks.Target;
        using var world = World.CreateHeadless();
        world.Device.ScreenWidth = 1280;
        world.Device.ScreenHeight = 720;
        ScriptCallbacks.Target = new RowFiller();
        try
        {
            var canvas = SceneObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            var shortList = BuildList(canvas.Transform, "Short");
            var longList = BuildList(canvas.Transform, "Long");
            world.Step(1.0 / 60);
            Fill(shortList, 100, top: 0);
            // The long list is scrolled around its middle, where positions are large.
            Fill(longList, 100_000, top: 50_000 * (CellHeight + Padding));

            double shortBest = double.MaxValue, longBest = double.MaxValue;
            var ratios = new List<double>();
            for (int round = 0; round < Rounds + 2; round++)
            {
                // Alternate which list goes first so that neither gains from the other's warm caches;
                // the ratio is taken per round, where both saw the same machine. Two rounds warm up.
                double s, l;
                if (round % 2 == 0)
                {
                    s = Scroll(world, shortList, longList);
                    l = Scroll(world, longList, shortList);
                }
                else
                {
                    l = Scroll(world, longList, shortList);
                    s = Scroll(world, shortList, longList);
                }
                if (round < 2)
                    continue;
                shortBest = Math.Min(shortBest, s);
                longBest = Math.Min(longBest, l);
                ratios.Add(l / s);
            }
            ratios.Sort();
            double ratio = ratios[ratios.Count / 2];

            int longItems = ItemObjects(longList);
            int shortItems = ItemObjects(shortList);
            if (shortItems != Window)
                throw new InvalidOperationException($"the 100-row list holds {shortItems} item objects, not {Window}");

            yield return new Figure("list-100-frame-us", shortBest / FramesPerRound * 1e6);
            yield return new Figure("list-100k-frame-us", longBest / FramesPerRound * 1e6);
            yield return new Figure("list-100k-vs-100-frame-ratio", ratio);
            yield return new Figure("list-100k-item-objects", longItems);
            yield return new Figure("list-window-size", Window);
        }
        finally
        {
            ScriptCallbacks.Target = previousTarget;
        }
    }

    private sealed record ListUnderTest(SceneObject View, UIScroller List, RectTransform Content)
    {
        public float Top { get; set; }
    }

    /// <summary>A 600 × 630 scroll view whose content is a recycling list of 500 × 100 rows, each with a title.</summary>
    private static ListUnderTest BuildList(Transform canvas, string name)
    {
        var view = SceneObject.CreateUI(name, canvas);
        var viewRect = (RectTransform)view.Transform;
        viewRect.SizeDelta = new Vector2(600, 630);
        view.AddComponent<Image>();
        var viewport = SceneObject.CreateUI("Viewport", view.Transform);
        var viewportRect = (RectTransform)viewport.Transform;
        viewportRect.AnchorMin = Vector2.Zero;
        viewportRect.AnchorMax = Vector2.One;
        viewportRect.SizeDelta = Vector2.Zero;
        viewport.AddComponent<RectMask>();
        var content = SceneObject.CreateUI("Content", viewport.Transform);
        var contentRect = (RectTransform)content.Transform;
        contentRect.AnchorMin = new Vector2(0, 1);
        contentRect.AnchorMax = Vector2.One;
        contentRect.Pivot = new Vector2(0.5f, 1);
        contentRect.SizeDelta = Vector2.Zero;

        var item = SceneObject.CreateUI("Item", content.Transform);
        var itemRect = (RectTransform)item.Transform;
        itemRect.AnchorMin = itemRect.AnchorMax = itemRect.Pivot = new Vector2(0.5f, 1);
        itemRect.SizeDelta = new Vector2(500, CellHeight);
        item.AddComponent<Image>();
        item.AddComponent<UIScrollIndex>();
        var title = SceneObject.CreateUI("Title", item.Transform);
        ((RectTransform)title.Transform).SizeDelta = new Vector2(400, 60);
        title.AddComponent<Text>();
        item.SetActive(false);

        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = contentRect;
        scroll.Viewport = viewportRect;
        scroll.Horizontal = false;
        scroll.Inertia = false;
        scroll.MovementType = MovementType.Unrestricted;
        var list = view.AddComponent<UIScroller>();
        list._movement = Arrangement.Vertical;
        list.cellHeight = CellHeight;
        list.cellPadiding = Padding;
        list.viewCount = Window;
        list.itemTemplate = item;
        list._content = contentRect;
        return new ListUnderTest(view, list, contentRect);
    }

    private static void Fill(ListUnderTest list, int rows, float top)
    {
        list.Top = top;
        list.Content.AnchoredPosition = new Vector2(0, top);
        list.List.DataCount = rows;   // as Qmx_SetScrollViewChildCount does
        list.List.Init();
    }

    /// <summary>Seconds spent in the frames of one round of scrolling <paramref name="active"/> down and back.</summary>
    private static double Scroll(World world, ListUnderTest active, ListUnderTest idle)
    {
        idle.View.SetActive(false);
        active.View.SetActive(true);
        active.Content.AnchoredPosition = new Vector2(0, active.Top);
        world.Step(1.0 / 60);
        var clock = Stopwatch.StartNew();
        for (int frame = 0; frame < FramesPerRound; frame++)
        {
            float step = frame < FramesPerRound / 2 ? ScrollPerFrame : -ScrollPerFrame;
            var p = active.Content.AnchoredPosition;
            active.Content.AnchoredPosition = new Vector2(p.X, p.Y + step);
            world.Step(1.0 / 60);
        }
        return clock.Elapsed.TotalSeconds;
    }

    private static int ItemObjects(ListUnderTest list)
    {
        int count = 0;
        foreach (var item in list.Content.SceneObject.GetComponentsInChildren<UIScrollIndex>(includeInactive: true))
            if (item.SceneObject.Name != "Item" && !item.SceneObject.IsDestroyed)
                count++;
        return count;
    }

    /// <summary>Stands in for the hall's script: names each row in its title, as "create_per_item" does.</summary>
    private sealed class RowFiller : IScriptCallbackTarget
    {
        public bool HasFunction(string name) => name == UIScrollIndex.FillCallback;

        public void Call(string name, ReadOnlySpan<object?> args)
        {
            if (name != UIScrollIndex.FillCallback || args.Length == 0 || args[0] is not SceneObject item)
                throw new ScriptException($"attempt to call a nil value (global '{name}')");
            var index = item.GetComponent<UIScrollIndex>()!.Index;
            item.Transform.Find("Title")!.SceneObject.GetComponent<Text>()!.Content = "Row " + index.ToString(CultureInfo.InvariantCulture);
        }
    }
}
