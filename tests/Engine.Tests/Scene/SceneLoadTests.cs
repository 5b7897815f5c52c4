/*
 * Checks scene loading by build index and the two ways of finding objects by name. A builder
 * registered for index 0 creates the roots; loading outside a frame takes effect at once, while
 * loading from a component's Update is put off to the end of that frame. Reloading destroys the
 * old roots except those passed to KeepOnLoad.
 */
namespace Qmx.Engine.Tests.Scene;

public class SceneLoadTests : WorldTest
{
    private sealed class Dies : Component
    {
        public static int Destroyed;
        protected override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void Loading_a_scene_replaces_the_roots_and_reloading_builds_it_again()
    {
        int builds = 0;
        World.Scene.RegisterBuilder(0, s =>
        {
            builds++;
            var main = new SceneObject("main");
            new SceneObject("Canvas", main.Transform).AddComponent<Dies>();
        });
        var loaded = new List<int>();
        World.Scene.Loaded += loaded.Add;
        World.Scene.Load(0);
        var first = World.Scene.Find("main/Canvas");
        Assert.NotNull(first);
        Assert.Equal(0, World.Scene.BuildIndex);

        // The counter is static and outlives a test, so it is reset here to count just the
        // destruction caused by the reload.
        Dies.Destroyed = 0;
        var kept = new SceneObject("kept");
        World.Scene.KeepOnLoad(kept);
        // During a frame the reload waits for the frame's end.
        var loader = new SceneObject("loader").AddComponent<Loader>();
        Frames(1);
        Assert.Equal(2, builds);
        Assert.Equal([0, 0], loaded);
        Assert.False(SceneObject.IsAlive(first));
        Assert.Equal(1, Dies.Destroyed);
        Assert.False(SceneObject.IsAlive(loader));
        Assert.True(SceneObject.IsAlive(kept));
        Assert.NotSame(first, World.Scene.Find("main/Canvas"));
        // No builder was registered for index 7.
        Assert.Throws<ArgumentException>(() => World.Scene.Load(7));
    }

    private sealed class Loader : Component
    {
        private bool _done;
        protected override void Update()
        {
            if (_done) return;
            _done = true;
            World.Scene.Load(0);
            // The old scene must still be usable after Load returns, since the rest of the frame
            // runs on it.
            Assert.True(SceneObject.IsAlive(World.Scene.Find("main")));
        }
    }

    [Fact]
    public void Find_by_name_sees_only_active_objects()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("target", a.Transform);
        Assert.Same(b, SceneObject.Find("target"));
        a.SetActive(false);
        Assert.Null(SceneObject.Find("target"));
        Assert.Same(b, World.Scene.Find("a/target")); // the path lookup finds inactive objects too
    }
}
