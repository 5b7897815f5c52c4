/*
 * Loads the same scene twice and calls Qmx_Init after each load, to check that the static gCanvas
 * moves from the first canvas to the living one.
 */
using Qmx.Engine;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.Boot;

public class RootCanvasTests
{
    [Fact]
    public void After_a_reload_the_UI_API_binds_the_new_root_canvas()
    {
        using var world = World.CreateHeadless();
        world.Scene.RegisterBuilder(0, _ => SceneObject.CreateUI("Canvas", new SceneObject("main").Transform));
        world.Scene.Load(0);
        Qmx_UIAPI.Qmx_Init();
        var first = Qmx_UIAPI.gCanvas;
        Assert.NotNull(first);

        world.Scene.Load(0);
        world.Step(1.0 / 60);
        Qmx_UIAPI.Qmx_Init();

        Assert.True(SceneObject.IsAlive(Qmx_UIAPI.gCanvas));
        Assert.NotSame(first, Qmx_UIAPI.gCanvas);
        // The field is static and would otherwise keep this world's canvas for later tests.
        Qmx_UIAPI.gCanvas = null;
    }
}
