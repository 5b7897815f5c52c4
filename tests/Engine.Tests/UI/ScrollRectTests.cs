/*
 * Drives scroll views with scripted pointer input and checks how far their content moves under the
 * different movement types. Make builds a view 300 tall over content 900 tall, so the content can
 * travel 600: AnchoredPosition.Y is 0 at the top and 600 at the bottom, while the normalised
 * position runs from 1 down to 0. Input is only scripted by a call and takes effect when Frames
 * steps the world, so presses and moves are followed by a frame. A second class puts a button
 * inside the list to check that a drag and a click are told apart.
 */
using System.Numerics;
using Qmx.Engine.UI;

namespace Qmx.Engine.Tests.UI;

public class ScrollRectTests : UiTest
{
    /// <summary>
    /// The view is centred on (640, 360) and covers x 540 to 740 and y 210 to 510, which is where
    /// the tests must press to hit it.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content) Make(MovementType movement)
    {
        var view = Node("view", new Vector2(640, 360), new Vector2(200, 300));
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var content = SceneObject.CreateUI("content", view.Transform).RectTransform!;
        // Anchored along the view's top edge with the pivot on its own top edge, the content has
        // offset 0 when its top meets the view's top. The zero width delta makes it as wide as the
        // view.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 900);   // three views tall
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        // Without inertia the content rests where the drag left it, so exact offsets can be
        // asserted after the release.
        scroll.Inertia = false;
        return (scroll, content);
    }

    /// <summary>
    /// Presses, moves in four equal steps with a frame after each, then releases. Drag(300, 450)
    /// passes through 337.5, 375, 412.5 and 450, so the scroll view sees a moving pointer and not a
    /// single jump.
    /// </summary>
    private void Drag(float fromY, float toY)
    {
        var input = World.ScriptedInput;
        input.Press(640, fromY);
        Frames(1);
        for (int i = 1; i <= 4; i++)
        {
            input.Press(640, fromY + (toY - fromY) * i / 4);
            Frames(1);
        }
        input.Release();
        Frames(1);
    }

    [Fact]
    public void Dragging_moves_the_content_and_reports_the_normalised_position()
    {
        var (scroll, content) = Make(MovementType.Clamped);
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);
        Frames(1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);   // at the top
        Drag(300, 450);   // pull up by 150
        Assert.Equal(150, content.AnchoredPosition.Y, 1);
        // 1 - 150 / 600 = 0.75.
        Assert.Equal(0.75f, scroll.VerticalNormalizedPosition, 3);
        Assert.NotEmpty(reported);
        Assert.Equal(0.75f, reported[^1].Y, 3);
        Assert.Equal(0, content.AnchoredPosition.X);   // the horizontal axis is off
    }

    [Fact]
    public void Clamped_content_stops_at_its_edges()
    {
        var (scroll, content) = Make(MovementType.Clamped);
        Frames(1);
        // The pointer goes down by 50, which would give an offset of -50; clamping holds it at 0.
        Drag(300, 250);   // pull down past the top
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        scroll.VerticalNormalizedPosition = 0;
        // Setting the property moves the content at once, without a frame: 900 - 300 = 600 is the
        // far end.
        Assert.Equal(600, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Elastic_content_stretches_past_an_edge_and_springs_back()
    {
        var (scroll, content) = Make(MovementType.Elastic);
        Frames(1);
        var input = World.ScriptedInput;
        input.Press(640, 300);
        Frames(1);
        // The button stays down while the offset is read, because releasing would let the content
        // spring back. The pointer has moved by -100, so the range below demands a stretch that is
        // smaller than that.
        input.Press(640, 200);
        Frames(1);
        var stretched = content.AnchoredPosition.Y;
        Assert.InRange(stretched, -99, -1);   // moved, but less than the pointer
        input.Release();
        Frames(60);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Unrestricted_content_follows_the_pointer_anywhere()
    {
        var (_, content) = Make(MovementType.Unrestricted);
        Frames(1);
        // The drag ends at y 200, below the view's lower edge at 210, and the content still
        // follows for the full -100.
        Drag(300, 200);
        Assert.Equal(-100, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer()
    {
        var (scroll, content) = Make(MovementType.Clamped);
        Frames(1);
        World.ScriptedInput.MoveTo(640, 360);
        World.ScriptedInput.Scroll(0, -2);   // towards the user: further down the list
        Frames(1);
        // Just the direction is checked, not the distance per wheel notch.
        Assert.True(content.AnchoredPosition.Y > 0);
        Assert.True(scroll.VerticalNormalizedPosition < 1);
    }
}

public class ScrollWithButtonsTests : UiTest
{
    [Fact]
    public void Dragging_over_a_button_in_a_list_scrolls_the_list_and_does_not_click()
    {
        var view = Node("view", new Vector2(640, 360), new Vector2(200, 300));
        view.AddComponent<Image>();
        var content = SceneObject.CreateUI("content", view.Transform).RectTransform!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 900);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.Inertia = false;
        var item = SceneObject.CreateUI("item", content);
        // The button covers the content's whole area, so the press lands on it and the scroll view
        // has to take over the drag from its child.
        item.RectTransform!.SizeDelta = new Vector2(200, 900);
        item.AddComponent<Image>();
        var button = item.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frames(1);

        var input = World.ScriptedInput;
        input.Press(640, 300);
        Frames(1);
        input.Press(640, 340);
        Frames(1);
        input.Press(640, 400);
        Frames(1);
        input.Release();
        Frames(1);
        // The pointer is still over the button at release, so the missing click comes from the
        // drag and not from leaving the button. The same fact explains the Highlighted state
        // below.
        Assert.Equal(0, clicks);
        // From 300 to 400 in two moves: the full 100 reaches the content.
        Assert.Equal(100, content.AnchoredPosition.Y, 1);
        Assert.Equal(SelectionState.Highlighted, button.State);

        Click(640, 360);   // a plain tap still clicks
        Assert.Equal(1, clicks);
    }
}
