/*
 * Exercises the calls that close, destroy and look up UI nodes, checking how their effect depends
 * on whether a node has an entry in the cache of created screens. Screens made through
 * Qmx_CreateUI are cached, while nodes made by Uncached sit under the same canvas without an
 * entry. A new UIKit per test supplies the canvas and the clock, and a test steps its frames
 * before it checks that something is gone.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.UI;

public sealed class ClosingTests : IDisposable
{
    private readonly UIKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Builds the node straight under the canvas, bypassing Qmx_CreateUI, so CacheGameObj gets no
    /// entry for it.
    /// </summary>
    private SceneObject Uncached(string name) => SceneObject.CreateUI(name, _kit.Canvas);

    [Fact]
    public void DeleteUI_hides_a_cached_screen_and_destroys_an_uncached_node()
    {
        var screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/HallMain");
        var loose = Uncached("Loose");
        Qmx_UIAPI.Qmx_DeleteUI("HallMain");
        Qmx_UIAPI.Qmx_DeleteUI("Loose");
        // A name that matches no node must pass without an exception.
        Qmx_UIAPI.Qmx_DeleteUI("NotThere");
        _kit.Step();
        Assert.True(SceneObject.IsAlive(screen.SceneObject));
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.False(SceneObject.IsAlive(loose));
    }

    [Fact]
    public void DestroyUI_destroys_a_cached_screen_after_the_delay_and_forgets_it_at_once()
    {
        var screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/HallMain");
        Qmx_UIAPI.Qmx_DestroyUI("HallMain", 0.5f);
        Assert.False(Qmx_UIAPI.CacheGameObj.ContainsKey("HallMain"));
        // Ten frames of 0.02 s make 0.2 s, short of the 0.5 s delay; the twenty that follow bring
        // the total to 0.6 s.
        _kit.Step(10);
        Assert.True(SceneObject.IsAlive(screen.SceneObject));
        _kit.Step(20);
        Assert.False(SceneObject.IsAlive(screen.SceneObject));
    }

    [Fact]
    public void DestroyUI_leaves_a_screen_that_was_never_cached_alone()
    {
        var loose = Uncached("Loose");
        Qmx_UIAPI.Qmx_DestroyUI("Loose", 0);
        _kit.Step(2);
        Assert.True(SceneObject.IsAlive(loose));
    }

    [Fact]
    public void CloseAll_hides_cached_screens_destroys_the_rest_and_spares_watting1()
    {
        var screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/HallMain");
        // Uncached just like the two nodes after it, so its name is what spares it.
        var waiting = Uncached("watting1");
        var loose = Uncached("Loose");
        var other = Uncached("Another");
        Qmx_UIAPI.Qmx_CloseAll();
        _kit.Step();
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.True(SceneObject.IsAlive(screen.SceneObject));
        Assert.True(SceneObject.IsAlive(waiting));
        Assert.True(waiting.ActiveSelf);
        Assert.False(SceneObject.IsAlive(loose));
        Assert.False(SceneObject.IsAlive(other));
    }

    [Fact]
    public void ShowOne_creates_when_absent_and_destroys_three_seconds_later()
    {
        var shown = Qmx_UIAPI.ShowOne("hall/ui/HallMain");
        Assert.Same(_kit.Canvas, shown.Parent);
        Assert.Same(shown, Qmx_UIAPI.ShowOne("hall/ui/HallMain"));
        // 140 frames are 2.8 s, just inside the three seconds, and twenty more reach 3.2 s. No
        // frame passes between the two ShowOne calls above, so both count from the same moment.
        _kit.Step(140);
        Assert.True(SceneObject.IsAlive(shown.SceneObject));
        _kit.Step(20);
        Assert.False(SceneObject.IsAlive(shown.SceneObject));
    }

    [Fact]
    public void Lookups_answer_for_nodes_below_the_root_canvas()
    {
        var screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/HallMain");
        Assert.Same(screen.Find("Title"), Qmx_UIAPI.Qmx_FindCanvasChild("HallMain/Title"));
        Assert.Null(Qmx_UIAPI.Qmx_FindCanvasChild("HallMain/Nope"));
        Assert.True(Qmx_UIAPI.Qmx_FindChild_Enable(screen, "Title"));
        screen.Find("Title")!.SceneObject.SetActive(false);
        Assert.False(Qmx_UIAPI.Qmx_FindChild_Enable(screen, "Title"));
        Assert.False(Qmx_UIAPI.Qmx_FindChild_Enable(null, "Title"));
        Assert.True(Qmx_UIAPI.Qmx_Self_Enable(screen));
        screen.SceneObject.SetActive(false);
        // Avatar itself was never switched off; the answer is false because its parent is hidden.
        Assert.False(Qmx_UIAPI.Qmx_Self_Enable(screen.Find("Avatar")));
        Assert.False(Qmx_UIAPI.Qmx_Self_Enable(null));
    }

    [Fact]
    public void DeletetAllChild_and_SetToCenter_work_on_any_node()
    {
        var screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/HallMain");
        var target = screen.Find("Avatar")!;
        target.Position = new Vector3(11, 22, 0);
        Qmx_UIAPI.Qmx_SetToCenter(screen.Find("Title"), target);
        Assert.Equal(new Vector3(11, 22, 0), screen.Find("Title")!.Position);
        Qmx_UIAPI.Qmx_DeletetAllChild(screen);
        Qmx_UIAPI.Qmx_DeletetAllChild(null);
        _kit.Step();
        Assert.Equal(0, screen.ChildCount);
    }

    [Fact]
    public void SetVersion_writes_the_version_label_when_there_is_one()
    {
        var main = SceneObject.CreateUI("main", _kit.Canvas);
        var label = SceneObject.CreateUI("showVersion", main.Transform).AddComponent<Text>();
        Qmx_UIAPI.Qmx_SetVersion("1.2.3");
        Assert.Equal("1.2.3", label.Content);
        // Removes the label at once, without waiting for a frame, so the next call already finds
        // none.
        SceneObject.DestroyImmediate(main);
        Qmx_UIAPI.Qmx_SetVersion("ignored"); // no label: nothing happens
    }
}
