/*
 * Checks the tween runner when tweens finish, are killed or are chained while others go on, and
 * checks that a running frame allocates nothing. The tests start tweens on transforms, keep the
 * returned handles and advance the world with Frames at 0.02 s a frame. A handle must keep
 * reaching its own tween even after the runner has moved its entries to close a gap.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Tweens;

namespace Qmx.Engine.Tests.Tweens;

/// <summary>The frame loop of the tweens: handles after others left the frame, and what a frame allocates.</summary>
public sealed class TweenFrameTests : WorldTest
{
    [Fact]
    public void Handles_still_reach_their_tweens_after_earlier_ones_left_the_frame()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        a.TweenLocalPosition(new Vector3(1, 0, 0), 0.1f);
        var slow = b.TweenLocalPosition(new Vector3(10, 0, 0), 1f);
        var killed = c.TweenPosition(new Vector3(10, 0, 0), 1f);
        // Six frames are 0.12 s, past the first tween's 0.1 s but far from the 1 s of the others.
        Frames(6); // the first one ends and the others move down in the runner

        Assert.Equal(new Vector3(1, 0, 0), a.LocalPosition);
        Assert.Equal(2, World.Tweens.ActiveCount);
        slow.Eased(EaseKind.Linear);
        Frames(1);
        // Seven frames are 0.14 s of 1 s, so 1.4 of 10. The position follows from the total time
        // elapsed, so the new easing applies to the whole path and not just from here on.
        Assert.Equal(7 * 0.02f * 10, b.LocalPosition.X, 3);

        // Killing leaves the object where it is and does not move it to the target.
        killed.Kill();
        var stoppedAt = c.Position;
        Frames(5);
        Assert.Equal(stoppedAt, c.Position);
        Assert.False(killed.IsActive);
        Assert.True(slow.IsActive);
        // Together 62 frames, or 1.24 s, so the slow tween has ended exactly on its target.
        Frames(50);
        Assert.Equal(new Vector3(10, 0, 0), b.LocalPosition);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_chain_started_after_earlier_tweens_left_the_frame_still_runs_in_order()
    {
        var early = new SceneObject("early").Transform;
        var t = new SceneObject("t").Transform;
        // Lasts a single frame, so it leaves the runner while the chain is under way.
        early.TweenLocalScale(Vector3.Zero, 0.02f);
        var order = new List<string>();
        var first = t.TweenLocalPosition(new Vector3(0, 2, 0), 0.1f).WhenDone(() => order.Add("first"));
        var second = t.TweenRotation(new Vector3(0, 0, 90), 0.1f).WhenDone(() => order.Add("second"));
        // Linked before any frame runs, so the second tween waits instead of running beside the
        // first. Each takes five frames, the second counted from the end of the first.
        first.Then(second);
        Frames(5);
        Assert.Equal(["first"], order);
        Frames(5);
        Assert.Equal(["first", "second"], order);
        Assert.Equal(new Vector3(0, 2, 0), t.LocalPosition);
    }

    [Fact]
    public void A_frame_of_running_tweens_and_a_tween_started_from_the_pool_allocate_nothing()
    {
        var objects = new Transform[200];
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i] = new SceneObject("o" + i).Transform;
            // At 100 s none of these ends during the test, so all 200 are running in the measured
            // frames.
            objects[i].TweenPosition(new Vector3(i, 1, 0), 100f);
        }
        var extra = new SceneObject("extra").Transform;
        void StartRunKill()
        {
            // A killed tween's slot returns to the pool in the next frame: two slots take turns.
            var tween = extra.TweenLocalScale(Vector3.One * 2, 1).Eased(EaseKind.Linear);
            Frames(1);
            tween.Kill();
        }
        // Warm-up rounds: they fill the pool and let first-time allocations happen before the
        // count begins.
        for (int i = 0; i < 3; i++) StartRunKill();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) StartRunKill();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
