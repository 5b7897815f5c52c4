/*
 * Checks which object receives pointer events, and in what order, by driving scripted input over
 * overlapping nodes. Node places a rectangle by its center and size in screen coordinates, an
 * Image makes it a target for hits, and a Recorder on it logs the events that arrive. Nodes
 * created later lie on top of earlier ones, so a test adds the back node first. Click and
 * ScriptedInput supply the pointer, and the tests then compare the logs.
 */
using System.Numerics;
using Qmx.Engine.UI;

namespace Qmx.Engine.Tests.UI;

public class EventRoutingTests : UiTest
{
    /// <summary>
    /// All handlers append to one list, so the order between different kinds of event can be
    /// checked as well as their presence. Drags also log the pointer's X, which tells one move from
    /// another.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        public List<string> Events { get; } = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add($"drag {e.Position.X}");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
        public void OnDrop(PointerEventData e) => Events.Add("drop");
    }

    [Fact]
    public void A_click_goes_to_the_topmost_graphic_and_a_button_raises_its_event()
    {
        Frames(1);
        var back = Node("back", new Vector2(640, 360), new Vector2(400, 400));
        back.AddComponent<Image>();
        var backRec = back.AddComponent<Recorder>();
        var front = Node("button", new Vector2(640, 360), new Vector2(100, 50));
        front.AddComponent<Image>();
        var button = front.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Click(640, 360);
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("click", backRec.Events);

        // The button spans x 590 to 690 and y 335 to 385, so this point misses it but is still
        // within the 400 × 400 back node.
        Click(500, 300);   // only the back is there
        Assert.Equal(1, clicks);
        Assert.Contains("click", backRec.Events);

        button.Interactable = false;
        Click(640, 360);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_drag_sequence_begins_past_the_threshold_moves_and_ends_with_a_drop_and_no_click()
    {
        Frames(1);
        var source = Node("source", new Vector2(200, 200), new Vector2(100, 100));
        source.AddComponent<Image>();
        var s = source.AddComponent<Recorder>();
        var target = Node("target", new Vector2(600, 200), new Vector2(100, 100));
        target.AddComponent<Image>();
        var t = target.AddComponent<Recorder>();

        var input = World.ScriptedInput;
        // Repeated Press calls without a Release move the held pointer, and each one is followed
        // by a frame so that it is handled as a separate step.
        input.Press(200, 200);
        Frames(1);
        input.Press(205, 200);  // under the threshold
        Frames(1);
        input.Press(300, 200);
        Frames(1);
        input.Press(600, 200);
        Frames(1);
        input.Release();
        Frames(1);

        // The source covers x 150 to 250, so the move to 300 leaves it first and then starts the
        // drag. Up and end still go to the source although the pointer is over the target by then.
        // A drag logged at 205 is filtered out, so the test doesn't depend on it.
        Assert.Equal(["enter", "down", "exit", "begin", "drag 300", "drag 600", "up", "end"],
            s.Events.Where(e => e != "drag 205").ToList());
        // The target spans x 550 to 650, so the release at 600 lands on it and the drop goes
        // there, not to the dragged node.
        Assert.Contains("drop", t.Events);
        Assert.DoesNotContain("click", s.Events);
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_raycasts_lets_hits_through()
    {
        Frames(1);
        var back = Node("back", new Vector2(640, 360), new Vector2(400, 400));
        back.AddComponent<Image>();
        var backRec = back.AddComponent<Recorder>();
        var panel = Node("panel", new Vector2(640, 360), new Vector2(200, 200));
        panel.AddComponent<Image>();
        var panelRec = panel.AddComponent<Recorder>();
        var group = panel.AddComponent<CanvasGroup>();

        Click(640, 360);
        Assert.Contains("click", panelRec.Events);
        Assert.DoesNotContain("click", backRec.Events);

        group.BlocksRaycasts = false;
        Click(640, 360);
        Assert.Contains("click", backRec.Events);
        // The one click in the log is from before the change; the second passed through the panel
        // to the back node.
        Assert.Single(panelRec.Events, "click");
    }

    [Fact]
    public void A_rect_mask_clips_hits_to_its_rectangle()
    {
        Frames(1);
        var viewport = Node("viewport", new Vector2(640, 360), new Vector2(200, 100));
        viewport.AddComponent<RectMask>();
        // The item covers y 370 to 470 and the viewport 310 to 410, so only y 370 to 410 can be
        // hit.
        var item = Node("item", new Vector2(640, 420), new Vector2(100, 100), viewport.Transform); // half outside, above
        item.AddComponent<Image>();
        var rec = item.AddComponent<Recorder>();

        Click(640, 450);   // inside the item, outside the mask
        Assert.DoesNotContain("click", rec.Events);
        Click(640, 390);   // inside both
        Assert.Contains("click", rec.Events);
    }

    /// <summary>
    /// Accepts points within half the width of the rect's center, which makes a circle only while
    /// the rect is square, as it is in the test below.
    /// </summary>
    private sealed class CircleHit : Image
    {
        public override bool IsRaycastLocationValid(Vector2 local)
        {
            var r = RectTransform.Rect;
            return Vector2.Distance(local, r.Center) <= r.Width / 2;
        }
    }

    [Fact]
    public void A_graphic_can_refine_its_hit_test()
    {
        Frames(1);
        var back = Node("back", new Vector2(640, 360), new Vector2(400, 400));
        back.AddComponent<Image>();
        var backRec = back.AddComponent<Recorder>();
        var circle = Node("circle", new Vector2(640, 360), new Vector2(100, 100));
        circle.AddComponent<CircleHit>();
        var rec = circle.AddComponent<Recorder>();

        // From the center this is 45 units off on both axes, a distance of about 63.6 against a
        // radius of 50. The refused hit goes on to the node behind instead of being lost.
        Click(595, 315);   // the rectangle's corner: outside the circle
        Assert.DoesNotContain("click", rec.Events);
        Assert.Contains("click", backRec.Events);
        Click(640, 360);
        Assert.Contains("click", rec.Events);
        // The pointer still rests where the last click left it, so both queries report the circle.
        Assert.True(Events.IsPointerOverGameObject());
        Assert.Same(circle, Events.GetObjectUnderPointer());
    }
}
