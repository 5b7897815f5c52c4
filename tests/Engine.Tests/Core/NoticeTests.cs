/*
 * Checks which application notices reach a component and in what order, by recording each callback
 * as a word in Listener.Got. A test sets up active, inactive or disabled holders, sends notices
 * through World, then compares the recorded lists. Quit is treated differently from pause: it also
 * reaches inactive and disabled components, provided they have woken.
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
        inactive.SetActive(false);
        World.NotifyPause(true);
        World.NotifyFocus(false);
        World.NotifyPause(false);
        Assert.True(!World.IsPaused);
        World.NotifyQuit();
        // The second call must add nothing: the expected list holds a single "quit", followed by
        // the "destroy" that Dispose causes.
        World.NotifyQuit();
        World.Dispose();
        Assert.Equal(["pause", "blur", "resume", "quit", "destroy"], l.Got);
        Assert.DoesNotContain("pause", hidden.Got);
    }

    [Fact]
    public void Quit_reaches_woken_components_of_inactive_objects_and_disabled_components_but_not_unwoken_ones()
    {
        var hiddenLater = new SceneObject("hidden later");
        var woke = hiddenLater.AddComponent<Listener>();
        var child = new SceneObject("child", hiddenLater.Transform).AddComponent<Listener>();
        var disabledHost = new SceneObject("disabled");
        var disabled = disabledHost.AddComponent<Listener>();
        // The step comes before anything is switched off, so these three components have woken and
        // are still owed a quit. The child itself stays switched on and becomes inactive through
        // its parent.
        World.Step(0.02);
        hiddenLater.SetActive(false);
        disabled.Enabled = false;
        var neverOn = new SceneObject("never on");
        // Switched off before the component is added, so the component never wakes and hears
        // nothing.
        neverOn.SetActive(false);
        var unwoken = neverOn.AddComponent<Listener>();

        World.NotifyQuit();

        Assert.Equal(["quit"], woke.Got);
        Assert.Equal(["quit"], child.Got);
        Assert.Equal(["quit"], disabled.Got);
        Assert.Empty(unwoken.Got);
    }

    [Fact]
    public void Stepping_a_disposed_world_fails()
    {
        World.Dispose();
        Assert.Throws<ObjectDisposedException>(() => World.Step(0.02));
    }
}
