/*
 * Scripts touches, clicks, keys and wheel turns into a world and checks what its input state
 * reports frame by frame. Each test makes its scripted calls between steps, runs Frames so that
 * they take effect, and then reads World.Input or the list that a polling component filled during
 * Update.
 */
using System.Numerics;
using Qmx.Engine.Input;

namespace Qmx.Engine.Tests.Core;

public class InputTests : WorldTest
{
    private sealed class Poller : Component
    {
        public List<string> Seen { get; } = new();
        protected override void Update()
        {
            var input = World.Input;
            // A frame with two touches adds two entries and a frame without touches adds none, so
            // the list shows both the phases and how long each touch lived.
            for (int i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                Seen.Add($"{t.FingerId}:{t.Phase}:{t.Position.X}");
            }
        }
    }

    [Fact]
    public void Touches_carry_their_phases_frame_by_frame()
    {
        var poller = new SceneObject("p").AddComponent<Poller>();
        var input = World.ScriptedInput;
        input.Press(10, 10);
        Frames(1);
        Frames(1);
        // Touch 0 is still held, so a second press at another place is a move from 10 to 20 and
        // not a new Began.
        input.Press(20, 10);
        input.Press(50, 50, id: 1);
        Frames(1);
        input.Release();
        Frames(1);
        input.Remove(1);
        Frames(1);
        // The extra frame shows that an ended or canceled touch is not reported again: the list
        // stays at seven entries.
        Frames(1);
        Assert.Equal(["0:Began:10", "0:Stationary:10", "0:Moved:20", "1:Began:50", "0:Ended:20", "1:Stationary:50", "1:Canceled:50"], poller.Seen);
    }

    [Fact]
    public void A_click_spans_two_frames_and_mouse_buttons_follow_pointer_zero()
    {
        var input = World.ScriptedInput;
        input.Click(5, 6);
        Frames(1);
        Assert.True(World.Input.GetMouseButtonDown(0));
        Assert.True(World.Input.GetMouseButton(0));
        Assert.Equal(new Vector2(5, 6), World.Input.MousePosition);
        // Nothing is scripted here: the single Click call brings its own release one frame after
        // the press.
        Frames(1);
        Assert.True(World.Input.GetMouseButtonUp(0));
        Assert.False(World.Input.GetMouseButton(0));
        Frames(1);
        Assert.False(World.Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void Typed_text_keys_and_the_wheel_last_one_frame()
    {
        var input = World.ScriptedInput;
        input.Type("ab");
        input.Key(KeyCode.Backspace);
        input.Scroll(0, 3);
        Frames(1);
        Assert.Equal("ab", World.Input.TypedText);
        Assert.True(World.Input.GetKeyDown(KeyCode.Backspace));
        Assert.Equal(new Vector2(0, 3), World.Input.ScrollDelta);
        Frames(1);
        Assert.Equal("", World.Input.TypedText);
        Assert.Empty(World.Input.Keys);
        Assert.Equal(Vector2.Zero, World.Input.ScrollDelta);
    }
}
