/*
 * Measures the bytes allocated on the current thread while the pointer drags and hovers over a
 * small UI, and expects exactly zero. Each kind of frame first runs 50 times unmeasured, so that
 * one-time costs such as compilation and growing buffers are paid, and then 50 times between two
 * readings of the counter. An allocation anywhere in the world's step on this thread fails the
 * test.
 */
using System.Numerics;
using Qmx.Engine.UI;

namespace Qmx.Engine.Tests.UI;

/// <summary>Pointer frames through the event system allocate nothing once warm: a long session feeds no collector.</summary>
public sealed class FrameAllocationTests : UiTest
{
    /// <summary>
    /// Its counters show that the events really arrived; a run in which none were delivered would
    /// allocate nothing and prove nothing. The handlers themselves must not allocate, as they run
    /// inside the measurement.
    /// </summary>
    private sealed class DragCounter : Component, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Drags, Enters;
        public void OnPointerDown(PointerEventData e) { }
        public void OnPointerEnter(PointerEventData e) => Enters++;
        public void OnPointerExit(PointerEventData e) { }
        public void OnBeginDrag(PointerEventData e) { }
        public void OnDrag(PointerEventData e) => Drags++;
        public void OnEndDrag(PointerEventData e) { }
    }

    [Fact]
    public void A_warm_drag_frame_and_a_warm_hover_frame_allocate_nothing()
    {
        // A laid-out list beside it: layout runs every frame too.
        var list = Node("list", new Vector2(200, 360), new Vector2(200, 400));
        var layout = list.AddComponent<VerticalLayoutGroup>();
        for (int i = 0; i < 3; i++) Node("item" + i, new Vector2(200, 360), new Vector2(200, 50), list.Transform).AddComponent<Image>();
        var panel = Node("panel", new Vector2(640, 360), new Vector2(600, 400));
        panel.AddComponent<Image>();
        var row = Node("row", new Vector2(640, 360), new Vector2(200, 100), panel.Transform);
        row.AddComponent<Image>();
        var counter = row.AddComponent<DragCounter>();
        var input = World.ScriptedInput;
        float x = 600;
        void Drag()
        {
            // X climbs by 3 from 600 to 702 and starts again, so the pointer moves in each frame
            // and stays on the row, which spans 540 to 740.
            x = x > 700 ? 600 : x + 3;
            input.Press(x, 360);
            World.Step(0.02);
        }
        void Hover()
        {
            // In and out of the row: enter and exit events every frame.
            x = x > 700 ? 600 : x + 50;
            // X cycles through 600, 650, 700 and 750. The last two go with Y = 100, outside the
            // row's 310 to 410, so a cycle of four frames holds one enter and one exit.
            input.MoveTo(x, x > 650 ? 100 : 360);
            World.Step(0.02);
        }
        for (int i = 0; i < 50; i++) Drag();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Drag();
        long dragBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(counter.Drags > 50);

        // Ends the press before hovering, which takes another path through the event system and so
        // gets its own warm-up.
        input.Release();
        for (int i = 0; i < 50; i++) Hover();
        int enters = counter.Enters;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Hover();
        long hoverBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(counter.Enters > enters);
        // Compared as a pair so that a failure shows both byte counts at once.
        Assert.Equal((0L, 0L), (dragBytes, hoverBytes));
        Assert.NotNull(layout);
    }
}
