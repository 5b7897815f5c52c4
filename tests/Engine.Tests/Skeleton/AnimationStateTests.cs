/*
 * Checks how AnimationState plays animations on numbered tracks and reports on them. Setting,
 * adding or clearing an animation queues notices, and running a frame, Update followed by Apply,
 * advances time, poses the skeleton and delivers them. The constructor subscribes to the four
 * state events and writes them as text into one list, so a test can compare the exact order of
 * what was heard. Durations come from the arm fixture: swing 1 s, lift 0.5 s, blink 0.25 s.
 */
using Qmx.Engine.Skeleton;

namespace Qmx.Engine.Tests.Skeleton;

public class AnimationStateTests
{
    private readonly SkeletonData _data = SkeletonFixtures.ArmData();
    private readonly Engine.Skeleton.Skeleton _skeleton;
    private readonly AnimationState _state;
    /// <summary>
    /// xUnit creates the class anew for each test, so the list starts empty and nothing carries
    /// over.
    /// </summary>
    private readonly List<string> _heard = [];

    public AnimationStateTests()
    {
        _skeleton = new Engine.Skeleton.Skeleton(_data);
        _state = new AnimationState(_data);
        // These listeners are attached before any a test adds.
        _state.Start += e => _heard.Add($"start {e.Animation.Name}");
        _state.Complete += e => _heard.Add($"complete {e.Animation.Name}");
        _state.End += e => _heard.Add($"end {e.Animation.Name}");
        _state.Event += (e, ev) => _heard.Add($"event {ev.Name}");
    }

    // One frame the way a widget runs it.
    private void Frame(float seconds)
    {
        _state.Update(seconds);
        _state.Apply(_skeleton);
    }

    [Fact]
    public void Notifications_wait_for_the_frame_and_come_in_order()
    {
        _state.SetAnimation(0, "blink", loop: false);
        Assert.Empty(_heard);
        Assert.Equal(1, _state.QueuedNotificationCount);

        Frame(0.1f);
        Assert.Equal(["start blink"], _heard);
        Frame(0.1f);
        Frame(0.1f);
        Frame(0.1f);
        // Blink lasts 0.25 s, so the third step, to 0.3 s, completes it. The fourth adds nothing:
        // an animation that doesn't loop completes once and stays on its track.
        Assert.Equal(["start blink", "complete blink"], _heard);
        Assert.True(_state.GetCurrent(0)!.IsComplete);
    }

    [Fact]
    public void A_loop_completes_at_the_end_of_every_cycle()
    {
        _state.SetAnimation(0, "blink", loop: true);
        for (int i = 0; i < 10; i++)
            Frame(0.1f); // 1 s of a 0.25 s loop
        // The ends lie at 0.25, 0.5, 0.75 and 1.0 s.
        Assert.Equal(4, _heard.Count(h => h == "complete blink"));

        _heard.Clear();
        // Going from 1.0 to 1.6 s crosses the ends at 1.25 and 1.5, and each one gets its own
        // notice.
        Frame(0.6f); // one long frame crosses two ends
        Assert.Equal(["complete blink", "complete blink"], _heard);
    }

    [Fact]
    public void Replacing_an_animation_ends_the_old_one_and_discarding_drops_those_notices()
    {
        _state.SetAnimation(0, "swing", loop: true);
        Frame(0.1f);
        _heard.Clear();

        var old = _state.GetCurrent(0)!;
        var entry = _state.SetAnimation(0, "blink", loop: false);
        Assert.True(old.IsEnded);
        Assert.Same(entry, _state.GetCurrent(0));
        // The two notices are the end of swing and the start of blink. Discarding them leaves
        // playback alone, so the 0.3 s frame still completes blink.
        Assert.Equal(2, _state.QueuedNotificationCount);
        _state.DiscardQueuedNotifications();
        Frame(0.3f);
        Assert.Equal(["complete blink"], _heard);
    }

    [Fact]
    public void Listeners_accumulate_and_each_hears_every_notice()
    {
        var calls = new List<string>();
        for (int i = 1; i <= 3; i++)
        {
            int n = i;
            _state.SetAnimation(0, "blink", loop: true);
            _state.DiscardQueuedNotifications();
            // The listener goes on the state, not on the entry, so it outlives the next
            // SetAnimation. Just the last blink plays to its end, yet all three listeners hear it.
            // The copy n keeps each closure from seeing the loop's final value.
            _state.Complete += _ => calls.Add($"cb{n}");
        }
        Frame(0.25f);
        Assert.Equal(["cb1", "cb2", "cb3"], calls);
    }

    [Fact]
    public void A_failing_listener_does_not_silence_the_others_and_its_error_comes_out_once_delivery_is_done()
    {
        _state.Start += _ => throw new InvalidOperationException("listener broke");
        _state.SetAnimation(0, "blink", loop: false);
        _state.SetAnimation(1, "lift", loop: false);

        var e = Assert.Throws<InvalidOperationException>(() => Frame(0.3f));
        Assert.Equal("listener broke", e.Message);
        // Both starts trigger the failing listener, and the remaining notices are still delivered
        // before the exception leaves the frame. Lift has not completed, since 0.3 s is short of
        // its 0.5 s.
        Assert.Equal(["start blink", "start lift", "complete blink"], _heard);
        Assert.Equal(0, _state.QueuedNotificationCount);
    }

    [Fact]
    public void A_listener_may_set_the_next_animation_and_its_start_comes_in_the_same_frame()
    {
        _state.Complete += e =>
        {
            // Without this check the completion of lift would set lift again.
            if (e.Animation.Name == "blink")
                _state.SetAnimation(0, "lift", loop: false);
        };
        _state.SetAnimation(0, "blink", loop: false);
        Frame(0.3f);
        // The end of blink and the start of lift are queued while delivery is under way, and that
        // same delivery picks them up.
        Assert.Equal(["start blink", "complete blink", "end blink", "start lift"], _heard);
    }

    [Fact]
    public void Keyed_events_fire_once_per_cycle_in_time_order_with_their_values()
    {
        var hits = new List<SkeletonEvent>();
        // Keeps the event objects themselves, because the shared list holds only their names.
        _state.Event += (_, ev) => { if (ev.Name == "hit") hits.Add(ev); };
        _state.SetAnimation(0, "swing", loop: true);
        Frame(0.25f);
        Assert.Equal(["start swing", "event step"], _heard);
        Frame(0.25f);
        Frame(0.5f); // reaches the end: the closing "step", the completion, then the next cycle's opening "step"
        Assert.Equal(["start swing", "event step", "event hit", "event step", "complete swing", "event step"], _heard);
        // The cycle's opening "step" was already heard in the previous frame, so going from 0 to
        // 0.5 of the second cycle adds just "hit".
        Frame(0.5f);
        Assert.Equal(["event hit"], _heard.Skip(6));
        // The text comes from the key, while 7 is the event's default, which the key leaves unset.
        Assert.All(hits, h => Assert.Equal(("mid", 7), (h.String, h.Int)));
    }

    [Fact]
    public void A_queued_animation_takes_over_at_the_end_and_keeps_the_rest_of_the_step()
    {
        _state.SetAnimation(0, "blink", loop: false);
        // On a busy track a delay of 0 means right at the end of the animation before it.
        var next = _state.AddAnimation(0, "swing", loop: false, delay: 0);
        Frame(0.2f);
        Assert.Equal(["start blink"], _heard);
        Frame(0.2f); // blink ends at 0.25; swing has 0.15 s of this step
        Assert.Equal(["start blink", "complete blink", "end blink", "start swing", "event step"], _heard);
        Assert.Same(next, _state.GetCurrent(0));
        Assert.Equal(0.15f, next.TrackTime, 4);
        // Swing turns 90 degrees in one second, so 0.15 s gives 13.5 degrees. A start at zero
        // would lose the 0.15 s left over after blink.
        Assert.Equal(0.15f * 90, _skeleton.FindBone("upper")!.Rotation, 2);
    }

    [Fact]
    public void Add_on_an_empty_track_waits_for_its_delay()
    {
        var entry = _state.AddAnimation(2, "swing", loop: false, delay: 0.5f);
        Frame(0.4f);
        Assert.Equal(0, entry.TrackTime);
        Assert.Equal(0, _skeleton.FindBone("upper")!.Rotation);
        Frame(0.2f);
        // The delay uses up 0.5 of the 0.6 s, leaving 0.1 s of play and 9 degrees.
        Assert.Equal(0.1f, entry.TrackTime, 4);
        Assert.Equal(9, _skeleton.FindBone("upper")!.Rotation, 2);
    }

    [Fact]
    public void Time_scales_of_the_state_and_the_entry_multiply()
    {
        var entry = _state.SetAnimation(0, "swing", loop: false);
        entry.TimeScale = 2;
        _state.TimeScale = 0.5f;
        Frame(0.3f);
        // 0.3 × 0.5 × 2 = 0.3, so the two scales cancel out. A state scale of 0 then freezes the
        // entry where it is.
        Assert.Equal(0.3f, entry.TrackTime, 4);
        _state.TimeScale = 0;
        Frame(0.3f);
        Assert.Equal(0.3f, entry.TrackTime, 4);
    }

    [Fact]
    public void Restarting_an_entry_by_its_track_time_plays_and_completes_it_again()
    {
        var entry = _state.SetAnimation(15, "blink", loop: false);
        Frame(0.3f);
        // The finished entry is still on its track; winding its time back lets it complete a
        // second time.
        entry.TrackTime = 0;
        Frame(0.3f);
        Assert.Equal(2, _heard.Count(h => h == "complete blink"));
    }

    [Fact]
    public void Higher_tracks_win_and_clearing_returns_to_the_setup_pose()
    {
        _state.SetAnimation(0, "swing", loop: true);
        _state.SetAnimation(1, "lift", loop: true);
        Frame(0.5f);
        var upper = _skeleton.FindBone("upper")!;
        // The x of 10 is the bone's setup position, to which both translations add 0 at this time.
        Assert.Equal((10f, 50f), (upper.X, upper.Y)); // lift's translation wins over swing's
        Assert.Equal(45, upper.Rotation, 2);          // swing's rotation is untouched by lift

        _state.ClearTracks();
        _heard.Clear();
        Frame(0.1f);
        Assert.Equal(["end swing", "end lift"], _heard);
        // Once no track drives the bone, the frame puts it back to the setup pose instead of
        // leaving the last animated values.
        Assert.Equal((10f, 0f, 0f), (upper.X, upper.Y, upper.Rotation));
        Assert.Null(_state.GetCurrent(0));
    }

    [Fact]
    public void Unknown_animations_and_tracks_are_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => _state.SetAnimation(0, "dance", true));
        Assert.Contains("skeleton 'arm' has no animation 'dance'", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => _state.SetAnimation(-1, "blink", true));
        // MaxTracks is a count, so it is itself the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => _state.AddAnimation(AnimationState.MaxTracks, "blink", true, 0));
    }

    [Fact]
    public void Entry_listeners_hear_before_state_listeners()
    {
        var entry = _state.SetAnimation(0, "blink", loop: false);
        // Subscribing after SetAnimation is early enough, because the start notice waits in the
        // queue until the frame.
        entry.Start += _ => _heard.Add("entry start");
        entry.End += _ => _heard.Add("entry end");
        Frame(0.1f);
        _state.ClearTrack(0);
        // ClearTrack only queues the end notices; this frame delivers them.
        Frame(0.1f);
        Assert.Equal(["entry start", "start blink", "entry end", "end blink"], _heard);
    }
}
