/*
 * Drives a world frame by frame and checks when component callbacks run, when destroyed objects
 * stop being alive, and how components are looked up. Many tests attach a Recorder, whose
 * callbacks append to the static Recorder.Calls, then advance time with Frames and compare the
 * list with the exact order expected. That list is shared by the whole class, so the constructor
 * empties it before each test case, and a test empties it again where only the later calls matter.
 * Frame counts stand for game time at 0.02 s a frame.
 */
namespace Qmx.Engine.Tests.Scene;

public class LifecycleTests : WorldTest
{
    /// <summary>
    /// Turns callbacks into text that can be compared, such as "a.Awake" for the object named "a".
    /// A static list keeps the order across several recorders and stays readable after the
    /// component itself is destroyed.
    /// </summary>
    private sealed class Recorder : Component
    {
        public static List<string> Calls { get; } = new();
        public string Tag { get; set; } = "";
        private void Note(string what) => Calls.Add($"{SceneObject.Name}{Tag}.{what}");
        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void Start() => Note("Start");
        protected override void FixedUpdate() => Note("FixedUpdate");
        protected override void Update() => Note("Update");
        protected override void LateUpdate() => Note("LateUpdate");
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this runs before every one
    /// and no calls leak from the case before.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void A_component_goes_through_awake_enable_start_updates_disable_destroy_in_order()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        // Awake and OnEnable have run by the time AddComponent returns; Start has to wait for the
        // first frame.
        Assert.Equal(["a.Awake", "a.OnEnable"], Recorder.Calls);

        Frames(1);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Recorder.Calls);

        Recorder.Calls.Clear();
        SceneObject.Destroy(obj);
        Assert.Empty(Recorder.Calls); // destruction waits for the end of the frame
        Assert.True(SceneObject.IsAlive(obj));
        // The frame that carries out the destruction still runs its updates first, and OnDisable
        // and OnDestroy follow LateUpdate. Start is absent because it ran in the earlier frame.
        Frames(1);
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Recorder.Calls);
        Assert.False(SceneObject.IsAlive(obj));
        Assert.Null(World.Scene.Find("a"));
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_wakes_only_when_the_object_is_enabled()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        // The parent must be inactive before the component is added, or Awake would run inside
        // AddComponent.
        parent.SetActive(false);
        var r = child.AddComponent<Recorder>();
        Frames(3);
        Assert.Empty(Recorder.Calls);
        Assert.False(child.ActiveInHierarchy);
        // Activity is inherited, not copied down: the child keeps its own flag and is held
        // inactive only by its parent.
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Recorder.Calls);
        Frames(1);
        // Index 2 is the first entry after Awake and OnEnable, so Start comes before any update of
        // that frame.
        Assert.Equal("c.Start", Recorder.Calls[2]);

        Recorder.Calls.Clear();
        parent.SetActive(false);
        // Hiding the parent calls OnDisable at once, without a frame; the two frames that follow
        // add nothing.
        Assert.Equal(["c.OnDisable"], Recorder.Calls);
        Frames(2);
        Assert.Equal(["c.OnDisable"], Recorder.Calls);
        Assert.False(r.IsActiveAndEnabled);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_and_enabling_it_again_does_not_restart_it()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        Frames(1);
        r.Enabled = false;
        // Emptied after the disabling, so that whatever was recorded up to then does not count and
        // the next two frames must leave the list empty.
        Recorder.Calls.Clear();
        Frames(2);
        Assert.Empty(Recorder.Calls);
        r.Enabled = true;
        Frames(1);
        // Neither Awake nor Start appears again: they belong to a component's first activation,
        // while OnEnable comes back with each enabling.
        Assert.Equal(["a.OnEnable", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Recorder.Calls);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_enabled()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        // Disabled after AddComponent but before any frame, so Start is still owed. It is held
        // back, not lost, and runs in the first frame after enabling.
        r.Enabled = false;
        Frames(1);
        Assert.DoesNotContain("a.Start", Recorder.Calls);
        r.Enabled = true;
        Frames(1);
        Assert.Contains("a.Start", Recorder.Calls);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_destroyed_components_read_as_absent()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var rc = child.AddComponent<Recorder>();
        // Only the root is destroyed; the child and its component go with it in the same frame,
        // and the child's OnDestroy still runs.
        SceneObject.Destroy(root);
        Frames(1);
        Assert.False(SceneObject.IsAlive(child));
        Assert.False(SceneObject.IsAlive(rc));
        Assert.Contains("child.OnDestroy", Recorder.Calls);
        // IsAlive takes null and answers false, so a missing reference and a destroyed one read
        // alike.
        Assert.False(SceneObject.IsAlive(null));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_for_game_time()
    {
        var obj = new SceneObject("a");
        SceneObject.Destroy(obj, 0.5);
        // 0.5 s is 25 frames of 0.02 s. The checks stand on either side, after 24 and after 26
        // frames, and leave the exact frame open.
        Frames(24);
        Assert.True(SceneObject.IsAlive(obj));
        Frames(2);
        Assert.False(SceneObject.IsAlive(obj));
    }

    /// <summary>
    /// The second value is the delay in frames of 0.02 s: 0.1 / 0.02 = 5 and 0.3 / 0.02 = 15.
    /// Widened to double, both delays lie slightly above the decimal they name, so an exact
    /// comparison with the elapsed time would keep the object one frame too long.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 5)]
    [InlineData(0.3f, 15)]
    public void A_single_precision_destroy_delay_ends_in_the_frame_it_names(float delay, int frames)
    {
        var obj = new SceneObject("a");
        SceneObject.Destroy(obj, delay); // 0.1f is a little more than 0.1 s
        Frames(frames - 1);
        Assert.True(SceneObject.IsAlive(obj));
        Frames(1);
        Assert.False(SceneObject.IsAlive(obj));
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        SceneObject.Destroy(r);
        Frames(1);
        Assert.True(SceneObject.IsAlive(obj));
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.Contains("a.OnDestroy", Recorder.Calls);
    }

    /// <summary>
    /// Fails in every update. The counter rises before the throw, so it counts the calls made, not
    /// the calls completed.
    /// </summary>
    private sealed class Thrower : Component
    {
        public int Updates;
        protected override void Update()
        {
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void An_error_in_an_update_is_logged_with_its_stack_and_the_loop_goes_on()
    {
        var t = new SceneObject("t").AddComponent<Thrower>();
        new SceneObject("a").AddComponent<Recorder>();
        Frames(3);
        // Three calls in three frames show that a component which throws is neither disabled nor
        // removed.
        Assert.Equal(3, t.Updates);
        // The recorder on the other object gets its update in each frame too, so one failure does
        // not cut the frame short for the rest.
        Assert.Equal(3, Recorder.Calls.Count(c => c == "a.Update"));
        var errors = Logged.Where(e => e.Level == LogLevel.Exception).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains("boom", errors[0].Message);
        Assert.Contains(nameof(Thrower), errors[0].StackTrace);
    }

    [Fact]
    public void Components_are_found_by_type_by_name_in_children_and_in_parents()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var r = leaf.AddComponent<Recorder>();
        Assert.Same(r, root.GetComponentInChildren<Recorder>());
        Assert.Same(r, leaf.GetComponent("Recorder"));
        Assert.Same(leaf.Transform, leaf.GetComponent("Transform"));
        Assert.Null(root.GetComponent("Recorder"));
        // The search goes upwards from mid and so misses the component on leaf below it. Called on
        // leaf itself it succeeds, because the starting object is included.
        Assert.Null(mid.GetComponentInParent<Recorder>());
        Assert.Same(r, leaf.GetComponentInParent<Recorder>());
        // Hides leaf through its parent. Searches then skip it unless includeInactive is given.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Recorder>(includeInactive: true));
    }

    /// <summary>
    /// Builds 30 panels with an image and 9 labels each, 301 objects with the root, so that even a
    /// small allocation per object or component would show.
    /// </summary>
    [Fact]
    public void Hiding_and_showing_a_big_tree_again_allocates_nothing()
    {
        var root = SceneObject.CreateUI("screen");
        for (int p = 0; p < 30; p++)
        {
            var panel = SceneObject.CreateUI($"panel{p}", root.Transform);
            panel.AddComponent<Qmx.Engine.UI.Image>();
            for (int i = 0; i < 9; i++)
                SceneObject.CreateUI($"label{i}", panel.Transform).AddComponent<Qmx.Engine.UI.Text>();
        }
        // Lets the first frame's work, such as Start, happen before anything is measured.
        Frames(1);
        root.SetActive(false); // the first round fills the pools
        root.SetActive(true);

        // This counter covers the current thread only, so allocations by tests on other threads do
        // not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last label of the last panel, to show that the measured round really reached the end
        // of the tree.
        Assert.True(root.Transform.GetChild(29).GetChild(8).SceneObject.ActiveInHierarchy);
    }
}
