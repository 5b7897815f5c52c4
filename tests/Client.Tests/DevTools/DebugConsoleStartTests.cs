/*
 * Draws the debug console onto a canvas that only records what it is asked to draw, so the test
 * can compare labels and scroll views without a window. The console is drawn once before and once
 * after an error is collected, on a fresh canvas each time.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Overlay;
using Qmx.Shell.Boot;

namespace Qmx.Client.Tests.DevTools;

/// <summary>The debug console as the client's debug option shows it from the start.</summary>
public sealed class DebugConsoleStartTests : IDisposable
{
    private readonly World _world = World.CreateHeadless();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Stands in for the real overlay: labels keep just their text, views keep their rectangle as
    /// well, and the scroll position is handed back unchanged, as if nobody scrolled.
    /// </summary>
    private sealed class DrawnCanvas : IOverlayCanvas
    {
        public List<string> Labels { get; } = [];
        public List<(Rect Rect, string Text)> Views { get; } = [];

        public void Label(Rect rect, string text, int fontSize) => Labels.Add(text);

        public Vector2 ScrollText(Rect rect, Vector2 scroll, string text, int fontSize)
        {
            Views.Add((rect, text));
            return scroll;
        }
    }

    [Fact]
    public void A_console_with_no_errors_draws_its_line_but_no_empty_view_and_opens_the_view_with_the_first_error()
    {
        var console = new SceneObject("main").AddComponent<Qmx_DebugUI>();
        console.Visible = true;
        Qmx_DebugUI.LogInfo = "F2: network";

        var start = new DrawnCanvas();
        console.DrawOverlay(start, 1280, 720);
        Assert.Equal(["F2: network"], start.Labels);
        Assert.Empty(start.Views);

        console.Collect(new LogEntry(LogLevel.Error, "broken", "", DateTime.UtcNow));
        var later = new DrawnCanvas();
        console.DrawOverlay(later, 1280, 720);
        var view = Assert.Single(later.Views);
        Assert.Equal("broken", view.Text);
        // The layout is in units of a 500-high screen: at 720 pixels the view starts at 100 * 1.44
        // = 144 and is 300 * 1.44 = 432 high.
        Assert.Equal(100 * 720 / 500f, view.Rect.Y, 0.01f);
        Assert.Equal(300 * 720 / 500f, view.Rect.Height, 0.01f);
    }
}
