/*
 * Checks that pause, focus and quit notices sent to the world reach its components, and that a
 * disposed world refuses to step. The listener writes each notice to one list, so a single
 * comparison covers both order and count.
 */
namespace Qmx.Engine.Tests.Core;

public class NoticeTests : WorldTest
{
    private sealed class Listener : Component
    {
        public List<string> Got { get; } = new();
        protected override void OnApplicationPause(bool paused) => Got.Add(paused ? "pause" : "resume");
        protected override void OnApplicationFocus(bool focused) => Got.Add(focused ? "focus" : "blur");
        protected override void OnApplicationQuit() => Got.Add("quit");
        protected override void OnDestroy() => Got.Add("destroy");
    }

    [Fact]
    public void Pause_focus_and_quit_reach_components_and_quit_is_sent_once_before_teardown()
    {
        var l = new SceneObject("main").AddComponent<Listener>();
        var inactive = new SceneObject("off");
        var hidden = inactive.AddComponent<Listener>();
        // The object is switched off before the first notice, so its listener must miss the pause
        // that the active one records.
        inactive.SetActive(false);
        World.NotifyPause(true);
        World.NotifyFocus(false);
        World.NotifyPause(false);
        Assert.True(!World.IsPaused);
        World.NotifyQuit();
        // The second notice and the disposal must not add another "quit"; the list then ends with
        // one "quit" followed by "destroy".
        World.NotifyQuit();
        World.Dispose();
        Assert.Equal(["pause", "blur", "resume", "quit", "destroy"], l.Got);
        Assert.DoesNotContain("pause", hidden.Got);
    }

    [Fact]
    public void Stepping_a_disposed_world_fails()
    {
        World.Dispose();
        Assert.Throws<ObjectDisposedException>(() => World.Step(0.02));
    }
}
