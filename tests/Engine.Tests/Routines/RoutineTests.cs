/*
 * Checks when routines start, wait, resume and end. A routine is an enumerator started on a
 * component: it runs at once to its first yield, and the yielded value decides in which later
 * frame it goes on. The tests write local iterator methods that count or log, step the world with
 * Frames, and compare the result after each group of frames. A default frame lasts 0.02 s, which
 * is what the frame counts in the waits rest on.
 */
using System.Collections;

namespace Qmx.Engine.Tests.Routines;

public class RoutineTests : WorldTest
{
    /// <summary>
    /// Has no behaviour of its own; it exists because a routine needs a component to own it.
    /// </summary>
    private sealed class Host : Component;

    private Host NewHost(string name = "host") => new SceneObject(name).AddComponent<Host>();

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_and_then_once_per_frame()
    {
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(World.Time.FrameCount);
            yield return null;
            steps.Add(World.Time.FrameCount);
            yield return null;
            steps.Add(World.Time.FrameCount);
        }
        // One frame is run first so that the count is already 1 when the routine starts, which
        // makes the expected steps 1, 2 and 3.
        Frames(1);
        var r = NewHost().StartRoutine(Body());
        Assert.Equal([1], steps);
        Frames(1);
        Assert.Equal([1, 2], steps);
        Frames(5);
        Assert.Equal([1, 2, 3], steps);
        Assert.True(r.IsDone);
    }

    /// <summary>
    /// The expected count is seconds / (0.02 × scale); at scale 2 a frame is worth 0.04 s of game
    /// time, so 1 s takes 25 frames.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1.0, 50)]   // 1 s of game time at scale 1: 50 frames of 0.02 s
    [InlineData(1.0, 0.5, 100)]  // at half speed it takes twice the frames
    [InlineData(1.0, 2.0, 25)]
    public void Game_time_waits_follow_the_time_scale(double seconds, double scale, int frames)
    {
        World.Time.TimeScale = scale;
        bool done = false;
        IEnumerator Body() { yield return new WaitSeconds(seconds); done = true; }
        NewHost().StartRoutine(Body());
        // Stopping one frame short and then running one more pins the exact frame, so a wait that
        // ends early fails as well as one that ends late.
        Frames(frames - 1);
        Assert.False(done);
        Frames(1);
        Assert.True(done);
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale_even_when_paused()
    {
        World.Time.TimeScale = 0;
        bool game = false, real = false;
        IEnumerator G() { yield return new WaitSeconds(0.1); game = true; }
        IEnumerator R() { yield return new WaitRealSeconds(0.1); real = true; }
        var h = NewHost();
        h.StartRoutine(G());
        h.StartRoutine(R());
        // Ten frames give 0.2 s of real time, twice the real wait, while game time stays at 0 and
        // the other wait cannot end.
        Frames(10);
        Assert.True(real);
        Assert.False(game);
        Assert.Equal(0, World.Time.GameTime);
        Assert.Equal(0.2, World.Time.RealtimeSinceStartup, 6);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update_in_the_same_frame()
    {
        var order = new List<string>();
        var obj = new SceneObject("o");
        var late = obj.AddComponent<LateNoter>();
        late.Order = order;
        IEnumerator Body() { yield return WaitEndOfFrame.Instance; order.Add("eof"); }
        // This frame adds the first "late" before the routine exists; the second frame then adds
        // "late" and "eof", in that order.
        Frames(1);
        obj.GetComponent<LateNoter>()!.StartRoutine(Body());
        Frames(1);
        Assert.Equal(["late", "late", "eof"], order);
    }

    private sealed class LateNoter : Component
    {
        public List<string> Order { get; set; } = new();
        protected override void LateUpdate() => Order.Add("late");
    }

    private sealed class Operation : IAsyncOperation
    {
        public bool IsDone { get; set; }
        public float Progress => IsDone ? 1 : 0;
    }

    [Fact]
    public void Routines_wait_for_conditions_operations_nested_routines_and_other_routines()
    {
        var log = new List<string>();
        var op = new Operation();
        bool flag = false;
        var h = NewHost();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Other() { yield return new WaitSeconds(0.1); log.Add("other"); }
        // Each yield hands over a different kind of wait. The nested enumerator is run as part of
        // this routine, while Other is started as a routine of its own and waited for through its
        // handle.
        IEnumerator Body()
        {
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            yield return op;
            log.Add("op");
            yield return Inner();
            yield return h.StartRoutine(Other());
            log.Add("end");
        }
        h.StartRoutine(Body());
        Frames(3);
        Assert.Empty(log);
        flag = true;
        Frames(1);
        Assert.Equal(["flag"], log);
        Frames(3);
        op.IsDone = true;
        // One frame logs both "op" and "inner", because a nested routine begins in the same frame
        // in which the wait before it ends.
        Frames(1);
        Assert.Equal(["flag", "op", "inner"], log);
        Frames(1);
        Assert.Equal(["flag", "op", "inner", "inner done"], log);
        // Other waits 0.1 s, which is five frames of 0.02 s; the sixth leaves room for the outer
        // routine to go on.
        Frames(6);
        Assert.Equal(["flag", "op", "inner", "inner done", "other", "end"], log);
    }

    [Fact]
    public void Routines_end_with_their_component_and_when_their_object_goes_inactive()
    {
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var a = NewHost("a");
        var b = NewHost("b");
        var ra = a.StartRoutine(Forever());
        var rb = b.StartRoutine(Forever());
        Frames(2);
        // Destruction is deferred to the end of the next frame, but switching an object off ends
        // its routines at once, so only rb is done here.
        SceneObject.Destroy(a);
        b.SceneObject.SetActive(false);
        Assert.True(rb.IsDone);
        // Both routines have ticked once at the start and once in each of two frames, so this is 6
        // and the final count is 7.
        var before = ticks;
        Frames(3);
        Assert.True(ra.IsDone);
        Assert.Equal(before + 1, ticks); // a ran once more in the frame it was destroyed in
    }

    [Fact]
    public void Stopping_routines_one_or_all()
    {
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var h = NewHost();
        var r1 = h.StartRoutine(Forever());
        h.StartRoutine(Forever());
        // Each routine has already ticked once when the first is stopped; the other adds two more
        // in two frames, which gives 4.
        h.StopRoutine(r1);
        Frames(2);
        Assert.Equal(4, ticks);
        h.StopAllRoutines();
        Frames(2);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void An_error_inside_a_routine_is_logged_and_ends_only_that_routine()
    {
        int other = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine broke"); }
        IEnumerator Good() { while (true) { other++; yield return null; } }
        var h = NewHost();
        var bad = h.StartRoutine(Bad());
        h.StartRoutine(Good());
        Frames(3);
        Assert.True(bad.IsDone);
        // One tick at the start and three in the frames make 4, so the good routine missed no
        // frame when the other one broke.
        Assert.Equal(4, other);
        Assert.Contains(Logged, e => e.Level == LogLevel.Exception && e.Message.Contains("routine broke"));
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_refused()
    {
        var h = NewHost();
        h.SceneObject.SetActive(false);
        // The enumerator is empty and cannot throw by itself, so the exception must come from the
        // refusal to start it.
        Assert.Throws<InvalidOperationException>(() => h.StartRoutine(Enumerable.Empty<object>().GetEnumerator()));
    }
}
