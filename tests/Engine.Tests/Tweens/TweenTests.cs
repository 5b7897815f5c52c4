/*
 * Runs tweens on objects in a headless world and checks where their values stand after an exact
 * number of frames. The tests start a tween, advance the world with Frames, which moves time on by
 * 0.02 s a frame, then read the target, the completion count or the pool. A duration of 0.2 s is
 * therefore ten frames, and the frame counts below follow from the durations by that division.
 * StartKind builds the target for one tween kind together with its end checks, so a single theory
 * covers the kinds with the same timing rules. Changing the frame step breaks nearly all of the
 * expected numbers.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Tweens;
using Qmx.Engine.UI;

namespace Qmx.Engine.Tests.Tweens;

public sealed class TweenTests : WorldTest
{
    /// <summary>
    /// Default tolerance for Near, for the early-arrival predicates in StartKind, and the slack on
    /// the shake's bounds.
    /// </summary>
    private const float Eps = 1e-4f;

    /// <summary>
    /// Compares the distance between the points, so errors on the three axes count together. Float
    /// rounding in parent and child transforms makes exact equality too strict for world positions.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares rotations as quaternions because several Euler triples can describe one
    /// orientation. The dot product is taken without its sign, since q and -q are the same
    /// rotation; above 0.99999 the two differ by less than about half a degree.
    /// </summary>
    private static void SameRotation(Vector3 expectedEuler, Quaternion actual)
    {
        var q = EulerAngles.ToQuaternion(expectedEuler);
        Assert.True(MathF.Abs(Quaternion.Dot(q, actual)) > 0.99999f, $"expected {expectedEuler}, got {EulerAngles.FromQuaternion(actual)}");
    }

    /// <summary>
    /// Path has no case of its own in StartKind and is served by the default branch. A new member
    /// needs both a case there and an InlineData entry on the theory, or it would run as a path or
    /// not at all.
    /// </summary>
    public enum Kind { Position, LocalPosition, Scale, Rotation, LocalRotation, RotateBy, Anchored, Color, Alpha, Fov, Shake, Jump, Path }

    /// <summary>Starts a tween of the kind on a fresh object and returns a check of its end state.</summary>
    private (Tween Tween, Action CheckEnd, Func<bool> AtEnd) StartKind(Kind kind, float duration)
    {
        var parent = new SceneObject("parent");
        // The parent's offset keeps world and local positions apart. A world tween to (1, 2, 3)
        // must end at local (-9, 2, 3), so a tween that wrote the wrong space would fail its
        // check.
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var obj = new SceneObject("obj", parent.Transform);
        var t = obj.Transform;
        switch (kind)
        {
            case Kind.Position:
            {
                var tw = t.TweenPosition(new Vector3(1, 2, 3), duration);
                return (tw, () => Near(new Vector3(1, 2, 3), t.Position), () => Vector3.Distance(t.Position, new Vector3(1, 2, 3)) < Eps);
            }
            case Kind.LocalPosition:
            {
                var tw = t.TweenLocalPosition(new Vector3(1, 2, 3), duration);
                return (tw, () => Near(new Vector3(1, 2, 3), t.LocalPosition), () => Vector3.Distance(t.LocalPosition, new Vector3(1, 2, 3)) < Eps);
            }
            case Kind.Scale:
            {
                var tw = t.TweenLocalScale(new Vector3(2, 3, 4), duration);
                return (tw, () => Near(new Vector3(2, 3, 4), t.LocalScale), () => t.LocalScale == new Vector3(2, 3, 4));
            }
            case Kind.Rotation:
            {
                // With the parent turned 45 degrees, reaching the world rotation needs a different
                // local one. Under an unturned parent both would be equal and the case would prove
                // nothing about space.
                parent.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
                var tw = t.TweenRotation(new Vector3(90, 0, 0), duration);
                return (tw, () => SameRotation(new Vector3(90, 0, 0), t.Rotation), () => MathF.Abs(Quaternion.Dot(t.Rotation, EulerAngles.ToQuaternion(new Vector3(90, 0, 0)))) > 0.99999f);
            }
            case Kind.LocalRotation:
            {
                // 270 degrees about Z is the same orientation as -90, which is why the check goes
                // through quaternions and not through the angles.
                var tw = t.TweenLocalRotation(new Vector3(0, 0, 270), duration);
                return (tw, () => SameRotation(new Vector3(0, 0, 270), t.LocalRotation), () => MathF.Abs(Quaternion.Dot(t.LocalRotation, EulerAngles.ToQuaternion(new Vector3(0, 0, 270)))) > 0.99999f);
            }
            case Kind.RotateBy:
            {
                // The start of 30 degrees tells a relative turn from an absolute one: 30 + 90 must
                // give 120, where a tween to the given angle would stop at 90.
                t.LocalEulerAngles = new Vector3(0, 30, 0);
                var tw = t.TweenRotateBy(new Vector3(0, 90, 0), duration);
                return (tw, () => SameRotation(new Vector3(0, 120, 0), t.LocalRotation), () => MathF.Abs(Quaternion.Dot(t.LocalRotation, EulerAngles.ToQuaternion(new Vector3(0, 120, 0)))) > 0.99999f);
            }
            case Kind.Anchored:
            {
                var rect = SceneObject.CreateUI("rect").RectTransform!;
                var tw = rect.TweenAnchoredPosition(new Vector2(-40, 25), duration);
                return (tw, () => Assert.Equal(new Vector2(-40, 25), rect.AnchoredPosition), () => rect.AnchoredPosition == new Vector2(-40, 25));
            }
            case Kind.Color:
            {
                var image = SceneObject.CreateUI("image").AddComponent<Image>();
                var tw = image.TweenColor(new Color(1, 0, 0.5f, 0.25f), duration);
                return (tw, () => Assert.Equal(new Color(1, 0, 0.5f, 0.25f), image.Color), () => image.Color == new Color(1, 0, 0.5f, 0.25f));
            }
            case Kind.Alpha:
            {
                var text = SceneObject.CreateUI("text").AddComponent<Qmx.Engine.UI.Text>();
                // Three different colour channels show that the alpha tween leaves them as they
                // were.
                text.Color = new Color(0.2f, 0.4f, 0.6f, 1);
                var tw = text.TweenAlpha(0, duration);
                return (tw, () => Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0), text.Color), () => text.Color.A == 0);
            }
            case Kind.Fov:
            {
                var camera = new SceneObject("camera").AddComponent<Camera>();
                var tw = camera.TweenFieldOfView(30, duration);
                return (tw, () => Assert.Equal(30, camera.FieldOfView), () => camera.FieldOfView == 30);
            }
            case Kind.Shake:
            {
                // A start away from the origin shows that the shake returns to where it began and
                // not to zero.
                t.LocalPosition = new Vector3(5, 5, 5);
                var tw = t.TweenShakePosition(duration, new Vector3(1, 1, 0), 10, 90, false);
                return (tw, () => Assert.Equal(new Vector3(5, 5, 5), t.LocalPosition), () => false); // it passes through its start on the way
            }
            case Kind.Jump:
            {
                // From world (10, 0, 0) to (4, 0, 0) in one hop of power 2: start and end share a
                // height, so the end check also shows that the hop has come fully down.
                var tw = t.TweenJump(new Vector3(4, 0, 0), 2, 1, duration);
                return (tw, () => Near(new Vector3(4, 0, 0), t.Position), () => Vector3.Distance(t.Position, new Vector3(4, 0, 0)) < Eps);
            }
            default:
            {
                // Starts at world (10, 0, 0), where the parent's offset puts the object, and goes
                // up 5, across 10 and down 5 to the origin.
                var tw = t.TweenPath(new Vector3(10, 5, 0), new Vector3(0, 5, 0), new Vector3(0, 0, 0), duration);
                return (tw, () => Near(Vector3.Zero, t.Position), () => t.Position.Length() < Eps);
            }
        }
    }

    [Theory]
    [InlineData(Kind.Position)] [InlineData(Kind.LocalPosition)] [InlineData(Kind.Scale)] [InlineData(Kind.Rotation)]
    [InlineData(Kind.LocalRotation)] [InlineData(Kind.RotateBy)] [InlineData(Kind.Anchored)] [InlineData(Kind.Color)]
    [InlineData(Kind.Alpha)] [InlineData(Kind.Fov)] [InlineData(Kind.Shake)] [InlineData(Kind.Jump)] [InlineData(Kind.Path)]
    public void Each_kind_lands_on_its_end_value_and_completes_at_its_duration_not_before(Kind kind)
    {
        // 0.2 s is ten frames: nine must leave the tween running and the tenth must finish it.
        var (tween, checkEnd, atEnd) = StartKind(kind, 0.2f);
        int completions = 0;
        int completedFrame = 0;
        // The callback stores the frame it ran in, so the test can tell completion in the tenth
        // frame from completion merely by then.
        tween.WhenDone(() => { completions++; completedFrame = World.Time.FrameCount; });
        var startFrame = World.Time.FrameCount;

        Frames(9); // 0.18 s of 0.2
        Assert.Equal(0, completions);
        // The gap left after nine frames must exceed the tolerance for this to mean anything. For
        // the local position, an ease-out at 0.9 of its time has 0.1 squared, or 1%, of about 3.74
        // units to go: 0.037 against 0.0001.
        Assert.False(atEnd(), "the value arrived early");
        Assert.True(tween.IsActive);

        Frames(1);
        Assert.Equal(1, completions);
        Assert.Equal(startFrame + 10, completedFrame);
        checkEnd();
        Assert.False(tween.IsActive);

        // Frames past the end show that the callback is not repeated and that the finished tween
        // no longer moves the value.
        Frames(5);
        Assert.Equal(1, completions);
        checkEnd();
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_axis_tween_moves_one_axis_and_leaves_the_others_to_other_tweens()
    {
        var t = new SceneObject("o").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        // Both tweens run on one transform at once. X ends after 10 frames and Z after 20, while Y
        // has no tween and must keep its 2.
        t.TweenLocalPositionAxis(0, 11, 0.2f);
        t.TweenLocalPositionAxis(2, -7, 0.4f);
        Frames(10);
        // The expected vector borrows the current Z, so this line judges X and Y alone; the next
        // one makes sure Z is still on its way.
        Assert.Equal(new Vector3(11, 2, t.LocalPosition.Z), t.LocalPosition);
        Assert.NotEqual(-7, t.LocalPosition.Z);
        Frames(10);
        Assert.Equal(new Vector3(11, 2, -7), t.LocalPosition);
        // Axes count from 0 to 2, and an index of 3 is refused in the call itself, before any
        // frame runs.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenLocalPositionAxis(3, 0, 1));
    }

    [Fact]
    public void Tweens_follow_game_time_and_the_time_scale()
    {
        var t = new SceneObject("o").Transform;
        bool done = false;
        t.TweenLocalPosition(new Vector3(10, 0, 0), 1).WhenDone(() => done = true);
        // Set after the tween has started, so a running tween must pick up the new scale. A frame
        // is now worth 0.01 s of game time, and one second takes 100 frames.
        World.Time.TimeScale = 0.5;
        Frames(99); // 1.98 s real, 0.99 s game
        Assert.False(done);
        Frames(1);
        Assert.True(done);

        // Fifty frames are a full real second, ten times this tween's duration, but at scale zero
        // they add no game time and the value must not move at all.
        World.Time.TimeScale = 0;
        t.TweenLocalPosition(Vector3.Zero, 0.1f);
        Frames(50);
        Assert.Equal(new Vector3(10, 0, 0), t.LocalPosition); // paused with the game clock
    }

    [Fact]
    public void The_default_easing_is_a_quadratic_ease_out()
    {
        var t = new SceneObject("o").Transform;
        t.TweenLocalPosition(new Vector3(100, 0, 0), 1);
        Frames(25); // half way in time
        Assert.Equal(75f, t.LocalPosition.X, 3); // 1 - (1 - 0.5)^2
        Frames(15); // 0.8
        // With 0.2 of the time left, 1 - 0.2 squared is 0.96 of the way, or 96. A second sample
        // tells the quadratic curve from another that also passes 75 at half time.
        Assert.Equal(96f, t.LocalPosition.X, 3);

        // The same move with its easing replaced: half the time gives half the way, so the 75
        // above comes from the default curve and not from the clock.
        var linear = new SceneObject("l").Transform;
        linear.TweenLocalPosition(new Vector3(100, 0, 0), 1).Eased(EaseKind.Linear);
        Frames(25);
        Assert.Equal(50f, linear.LocalPosition.X, 3);
    }

    [Fact]
    public void A_tween_started_mid_frame_counts_its_duration_from_that_moment()
    {
        // Lets the world's clock run 0.06 s ahead. A tween timed from the world's start would then
        // need just two more frames for its 0.1 s instead of five.
        Frames(3);
        var t = new SceneObject("o").Transform;
        bool done = false;
        World.Time.TimeScale = 1;
        var tween = t.TweenLocalPosition(Vector3.One, 0.1f).WhenDone(() => done = true);
        Frames(4);
        Assert.False(done);
        Assert.True(tween.IsActive);
        Frames(1);
        Assert.True(done);
    }

    [Fact]
    public void Killing_stops_where_it_stands_without_the_completion_call()
    {
        var t = new SceneObject("o").Transform;
        int completions = 0;
        var tween = t.TweenLocalPosition(new Vector3(10, 0, 0), 1).Eased(EaseKind.Linear).WhenDone(() => completions++);
        Frames(10);
        // The return value is the number of tweens ended on this target.
        Assert.Equal(1, t.KillTweens());
        var stood = t.LocalPosition;
        // Ten linear frames are 0.2 of the second, so X stands at 2 of 10. A plain kill must
        // neither jump to the end nor go back to the start.
        Assert.Equal(2f, stood.X, 3);
        Assert.False(tween.IsActive);
        Frames(100);
        Assert.Equal(stood, t.LocalPosition);
        Assert.Equal(0, completions);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_with_completion_jumps_to_the_end_and_calls_back_once()
    {
        var t = new SceneObject("o").Transform;
        var calls = new List<string>();
        t.TweenLocalPosition(new Vector3(10, 0, 0), 1).WhenDone(() => calls.Add("move"));
        t.TweenLocalScale(new Vector3(3, 3, 3), 1).WhenDone(() => calls.Add("scale"));
        // A tween on another target must survive the kill of t and complete later in its own time.
        var other = new SceneObject("other").Transform;
        other.TweenLocalPosition(new Vector3(5, 0, 0), 1).WhenDone(() => calls.Add("other"));
        Frames(5);

        // Both tweens are finished inside this call, with no frame in between: the values are
        // final and the callbacks have run, in the order in which the tweens were started.
        Assert.Equal(2, World.Tweens.Kill(t, complete: true));
        Assert.Equal(new Vector3(10, 0, 0), t.LocalPosition);
        Assert.Equal(new Vector3(3, 3, 3), t.LocalScale);
        Assert.Equal(["move", "scale"], calls);
        Frames(100);
        Assert.Equal(["move", "scale", "other"], calls);
    }

    [Fact]
    public void Killing_by_scene_object_ends_the_tweens_of_all_its_components()
    {
        var obj = SceneObject.CreateUI("o");
        var image = obj.AddComponent<Image>();
        // One tween belongs to the transform and the other to the image component. Killing by the
        // scene object has to find both, though neither was started on the object itself.
        obj.Transform.TweenLocalPosition(Vector3.One, 1);
        image.TweenAlpha(0, 1);
        Assert.Equal(2, World.Tweens.Kill(obj));
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_quietly()
    {
        var parent = new SceneObject("parent");
        var child = SceneObject.CreateUI("child", parent.Transform);
        var image = child.AddComponent<Image>();
        int calls = 0;
        child.Transform.TweenLocalPosition(Vector3.One, 0.5f).WhenDone(() => calls++);
        image.TweenAlpha(0, 0.5f).WhenDone(() => calls++);
        // Created before the tween it will follow; Then below makes it wait, so its 0.5 s do not
        // begin until the short scale is done.
        var chained = child.Transform.TweenLocalScale(Vector3.One * 2, 0.5f);
        child.Transform.TweenLocalScale(Vector3.Zero, 0.1f).WhenDone(() => calls++).Then(chained);
        chained.WhenDone(() => calls++);
        Frames(6); // the short scale is done and the chained one runs
        Assert.True(chained.IsActive);
        // Destroys the parent and not the child, so the three running tweens lose their target
        // through the hierarchy. The 60 frames after it are 1.2 s, longer than any of them had
        // left.
        SceneObject.Destroy(parent);
        Frames(60);
        Assert.Equal(1, calls); // only the short scale finished before the end
        Assert.Equal(0, World.Tweens.ActiveCount);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_chained_tween_starts_when_the_first_completes_from_the_value_then()
    {
        var t = new SceneObject("o").Transform;
        var calls = new List<(string, int)>();
        var first = t.TweenLocalScale(new Vector3(0.9f, 0.9f, 1), 0.2f).WhenDone(() => calls.Add(("down", World.Time.FrameCount)));
        var second = t.TweenLocalScale(Vector3.One, 0.1f).WhenDone(() => calls.Add(("up", World.Time.FrameCount)));
        // Then turns the already created second tween from a running one into a waiting one, which
        // must come before the next frame or both would write the scale together.
        first.Then(second);
        Assert.True(second.IsWaiting);
        int start = World.Time.FrameCount;

        Frames(10);
        Assert.Equal([("down", start + 10)], calls);
        // In the frame of the handover the scale is exactly the first tween's end: the second has
        // become active but has not moved the value yet.
        Assert.Equal(new Vector3(0.9f, 0.9f, 1), t.LocalScale);
        Assert.True(second.IsActive);
        // The second tween's 0.1 s are counted from the handover, so it is unfinished after four
        // frames and done in the fifth, at start + 15. No frame is lost or gained between the two.
        Frames(4);
        Assert.Single(calls);
        Frames(1);
        Assert.Equal([("down", start + 10), ("up", start + 15)], calls);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void Killing_the_head_of_a_chain_drops_the_rest()
    {
        var t = new SceneObject("o").Transform;
        int calls = 0;
        var first = t.TweenLocalScale(Vector3.Zero, 0.2f);
        var second = t.TweenLocalScale(Vector3.One * 5, 0.1f).WhenDone(() => calls++);
        first.Then(second);
        Frames(2);
        // Killed without completion, the head will never hand over, so the waiting tween must end
        // with it; otherwise it would stay in the system for good or start by itself.
        first.Kill();
        Assert.False(second.IsActive);
        Frames(30);
        Assert.Equal(0, calls);
        Assert.NotEqual(Vector3.One * 5, t.LocalScale);
    }

    [Fact]
    public void Completing_a_chain_by_target_runs_it_to_its_last_end()
    {
        var t = new SceneObject("o").Transform;
        var calls = new List<string>();
        var a = t.TweenLocalScale(Vector3.Zero, 0.2f).WhenDone(() => calls.Add("a"));
        var b = t.TweenLocalScale(Vector3.One * 5, 0.1f).WhenDone(() => calls.Add("b"));
        a.Then(b);
        // Completing the head starts the next tween, which the same call must finish too. The
        // scale passes through zero and ends at 5, and the callbacks keep the chain's order.
        t.KillTweens(complete: true);
        Assert.Equal(["a", "b"], calls);
        Assert.Equal(Vector3.One * 5, t.LocalScale);
    }

    [Fact]
    public void Killing_a_target_ends_its_tweens_chained_after_another_targets()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        var calls = new List<string>();
        var head = a.TweenLocalPosition(Vector3.One, 0.2f).WhenDone(() => calls.Add("a"));
        // The tween on b waits behind one on a, so the two links of the chain have different
        // targets.
        head.Then(b.TweenLocalPosition(new Vector3(2, 0, 0), 0.2f).WhenDone(() => calls.Add("b")));
        var other = c.TweenLocalScale(Vector3.Zero, 0.2f);
        other.Then(a.TweenLocalScale(new Vector3(3, 3, 3), 0.2f).WhenDone(() => calls.Add("a-scale")));

        // Ends b's tween although it has not started: it jumps to its end and calls back, while
        // the head on a goes on and is still there to be counted below.
        Assert.Equal(1, World.Tweens.Kill(b, complete: true));
        Assert.Equal(new Vector3(2, 0, 0), b.LocalPosition);
        Assert.Equal(["b"], calls);
        Assert.Equal(2, World.Tweens.Kill(a.SceneObject)); // the move, and the scale waiting on c's tween
        // 0.6 s is longer than c's tween and the one behind it together. Had a's waiting scale
        // survived, it would have run by now and added its call.
        Frames(30);
        Assert.Equal(["b"], calls);
        Assert.NotEqual(new Vector3(3, 3, 3), a.LocalScale);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_completion_may_start_the_next_tween_and_slots_are_reused()
    {
        var t = new SceneObject("o").Transform;
        int legs = 0;
        // Starts the next leg from inside the completion of the last. Calls one to three start
        // tweens to X = 1, 2 and 3, and the fourth starts none. With the first tween that makes
        // four of five frames each, 20 of the 25 run below.
        void Leg()
        {
            if (++legs < 4) t.TweenLocalPosition(new Vector3(legs, 0, 0), 0.1f).WhenDone(Leg);
        }
        var firstHandle = t.TweenLocalPosition(Vector3.Zero, 0.1f).WhenDone(Leg);
        Frames(25);
        Assert.Equal(4, legs);
        Assert.Equal(new Vector3(3, 0, 0), t.LocalPosition);
        Assert.True(World.Tweens.PooledCount >= 1);
        Assert.True(World.Tweens.PooledCount <= 2); // one slot, maybe two, served all four legs
        // The first handle outlived its slot: it reads inactive and setting on it changes nothing.
        Assert.False(firstHandle.IsActive);
        // A new tween may take over the slot the old handle points to. Completing it below runs
        // whatever callbacks it holds, so one registered through the stale handle would show
        // itself.
        var live = t.TweenLocalScale(Vector3.One * 2, 1);
        firstHandle.WhenDone(() => throw new InvalidOperationException("stale handle reached a new tween"));
        live.Kill(complete: true);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_failing_completion_is_logged_and_the_loop_goes_on()
    {
        var t = new SceneObject("o").Transform;
        bool other = false;
        // Started before the healthy tween and due in the same frame, so an exception that escaped
        // this callback could keep the second completion from running.
        t.TweenLocalPosition(Vector3.One, 0.05f).WhenDone(() => throw new InvalidOperationException("boom"));
        t.TweenLocalScale(Vector3.One * 2, 0.05f).WhenDone(() => other = true);
        Frames(5);
        Assert.True(other);
        Assert.Contains(Logged, e => e.Message.Contains("boom"));
    }

    [Fact]
    public void A_shake_stays_within_its_strength_fades_and_is_the_same_each_time()
    {
        // Records the position after each of 50 frames, the whole second of the shake, so the last
        // entry is the position at its end.
        List<Vector3> Run()
        {
            var t = new SceneObject("o").Transform;
            t.TweenShakePosition(1, new Vector3(2, 1, 0), 10, 90, false);
            var path = new List<Vector3>();
            for (int i = 0; i < 50; i++) { Frames(1); path.Add(t.LocalPosition); }
            return path;
        }
        var one = Run();
        Assert.All(one, p => Assert.True(MathF.Abs(p.X) <= 2 + Eps && MathF.Abs(p.Y) <= 1 + Eps && p.Z == 0, p.ToString()));
        // Without this a shake that never moved would satisfy the bounds above.
        Assert.Contains(one, p => MathF.Abs(p.X) > 0.5f);
        // Compares the largest swing of the first ten frames with that of the last ten. Single
        // frames would not do, as the path crosses its centre on the way.
        float early = one.Take(10).Max(p => MathF.Abs(p.X)), late = one.Skip(40).Max(p => MathF.Abs(p.X));
        Assert.True(late < early, $"the shake did not fade: early {early}, late {late}");
        Assert.Equal(Vector3.Zero, one[^1]);

        // The new world becomes the current one, so the object created next belongs to it. It is
        // stepped directly with the 0.02 s that Frames uses, because the two paths are compared
        // for exact equality.
        using var again = World.CreateHeadless();
        var t2 = new SceneObject("o").Transform;
        t2.TweenShakePosition(1, new Vector3(2, 1, 0), 10, 90, false);
        var two = new List<Vector3>();
        for (int i = 0; i < 50; i++) { again.Step(0.02); two.Add(t2.LocalPosition); }
        Assert.Equal(one, two);
        World.Step(0); // the fixture's world is current again for its disposal
    }

    [Fact]
    public void A_snapped_shake_moves_in_whole_units()
    {
        var t = new SceneObject("o").Transform;
        t.TweenShakePosition(1, new Vector3(3, 3, 3), 8, 45, snap: true);
        for (int i = 0; i < 50; i++)
        {
            Frames(1);
            var p = t.LocalPosition;
            // A position equal to its own rounding has whole coordinates; checking inside the loop
            // covers the frames on the way and not just the end.
            Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)), p);
        }
    }

    [Fact]
    public void A_jump_rises_by_its_power_at_the_top_of_each_hop()
    {
        var t = new SceneObject("o").Transform;
        // Two hops share one second, so their tops fall at 0.25 and 0.75. Linear easing is needed
        // for that, since the default would move them in time. Entry i of the list is taken after
        // i + 1 frames: entry 11 is 0.24 s.
        t.TweenJump(new Vector3(8, 0, 0), 3, 2, 1).Eased(EaseKind.Linear);
        var heights = new List<float>();
        for (int i = 0; i < 50; i++) { Frames(1); heights.Add(t.Position.Y); }
        Assert.Equal(3f, heights[11], 2);  // t = 0.24: near the top of hop one (0.25)
        Assert.Equal(3f, heights[36], 2);  // t = 0.74: hop two
        Assert.Equal(0f, heights[24], 2);  // t = 0.5: between hops
        Assert.Equal(new Vector3(8, 0, 0), t.Position);
    }

    [Fact]
    public void A_path_runs_through_its_points_at_a_steady_speed()
    {
        var t = new SceneObject("o").Transform;
        // Legs of 4, 4 and 2: the corners fall at 0.4 and 0.8 of the time.
        t.TweenPath(new Vector3(4, 0, 0), new Vector3(4, 4, 0), new Vector3(2, 4, 0), 1).Eased(EaseKind.Linear);
        // 20 frames are 0.4 s, the first corner, as 4 of the 10 units are done. Linear easing
        // keeps time and distance in step.
        Frames(20);
        Near(new Vector3(4, 0, 0), t.Position, 1e-3f);
        Frames(20);
        Near(new Vector3(4, 4, 0), t.Position, 1e-3f);
        Frames(5);
        // At 0.9 half of the last leg is done: 1 of 2 units from X = 4 towards 2 gives 3.
        Near(new Vector3(3, 4, 0), t.Position, 1e-3f);
        Frames(5);
        Assert.Equal(new Vector3(2, 4, 0), t.Position);
    }

    [Fact]
    public void A_zero_duration_tween_lands_in_the_next_frame()
    {
        var t = new SceneObject("o").Transform;
        bool done = false;
        t.TweenLocalPosition(new Vector3(7, 0, 0), 0).WhenDone(() => done = true);
        // Even with no duration the call itself does not complete the tween, which leaves the
        // caller time to attach WhenDone first.
        Assert.False(done);
        Frames(1);
        Assert.True(done);
        Assert.Equal(new Vector3(7, 0, 0), t.LocalPosition);
    }

    [Fact]
    public void Rotation_takes_the_shortest_way()
    {
        var t = new SceneObject("o").Transform;
        t.LocalEulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 degrees is 20 through zero or 340 the other way. Half way is 0 on the
        // short side and 180 on the long one.
        t.TweenRotation(new Vector3(0, 10, 0), 1).Eased(EaseKind.Linear);
        Frames(25);
        var y = t.EulerAngles.Y;
        // Rounding can put the angle just below 360 or just above 0, so both ends of the range are
        // accepted.
        Assert.True(y < 1 || y > 359, $"went the long way: {y}");
    }
}
