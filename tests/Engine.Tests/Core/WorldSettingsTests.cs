using Qmx.Engine.Overlay;
using Qmx.Engine.Platform;
using Qmx.Engine.Session;
using Qmx.Engine.Web;
using UiText = Qmx.Engine.UI.Text;
using WebRequest = Qmx.Engine.Web.WebRequest;

namespace Qmx.Engine.Tests.Core;

/// <summary>
/// The settings and hooks the window and the developer tools read through static facades (running in
/// the background, keeping the screen awake, the session tap, web traffic, overlays, the default font)
/// belong to one world each: two worlds alive at once never see each other's.
/// </summary>
public sealed class WorldSettingsTests
{
    [Fact]
    public async Task A_world_that_changes_its_settings_leaves_another_worlds_as_they_start()
    {
        var overlay = new NoOverlay();
        var tap = new ReplayingTap();
        var bHeard = new List<bool>();
        var b = await Task.Run(() =>
        {
            var world = World.CreateHeadless();
            BackgroundRunning.Changed += bHeard.Add;
            return world;
        });
        var (a, aHeard, aOperations, aFont) = await Task.Run(() =>
        {
            var world = World.CreateHeadless();
            var heard = new List<bool>();
            BackgroundRunning.Changed += heard.Add;
            BackgroundRunning.Enabled = false;
            ScreenSleep.NeverSleep = true;
            SessionTap.Current = tap;
            Overlays.Add(world, overlay);
            long first = SessionTap.NextOperation(), second = SessionTap.NextOperation();
            var text = new SceneObject("text").AddComponent<UiText>();
            return (world, heard, (first, second), text.EffectiveFont);
        });
        var (bState, bOperation, bFont) = await Task.Run(() =>
        {
            b.MakeCurrent();
            var text = new SceneObject("text").AddComponent<UiText>();
            return ((BackgroundRunning.Enabled, ScreenSleep.NeverSleep, SessionTap.Replaying, Overlays.Active.Count), SessionTap.NextOperation(), text.EffectiveFont);
        });
        try
        {
            Assert.False(BackgroundRunning.EnabledIn(a));
            Assert.True(ScreenSleep.NeverSleepIn(a));
            Assert.Same(tap, SessionTap.Of(a));
            Assert.Equal([overlay], Overlays.ActiveIn(a));
            Assert.Equal([false], aHeard);
            Assert.Equal((1L, 2L), aOperations);

            // The other world starts with the defaults and numbers its own background work from 1.
            Assert.Equal((true, false, false, 0), bState);
            Assert.True(BackgroundRunning.EnabledIn(b));
            Assert.False(ScreenSleep.NeverSleepIn(b));
            Assert.Null(SessionTap.Of(b));
            Assert.Empty(Overlays.ActiveIn(b));
            Assert.Empty(bHeard);
            Assert.Equal(1L, bOperation);

            // Each world's texts fall back on a default font of their own (its glyph texture is that world's).
            Assert.NotSame(aFont, bFont);
            Assert.Equal(aFont.Name, bFont.Name);
            Assert.Same(aFont, UiText.DefaultFontOf(a));
        }
        finally
        {
            a.Dispose();
            b.Dispose();
        }
    }

    [Fact]
    public async Task Web_traffic_reaches_only_the_listeners_of_the_world_that_sent_it()
    {
        var heardInA = new List<string>();
        var heardInB = new List<string>();
        var b = await Task.Run(() =>
        {
            var world = World.CreateHeadless();
            WebTraffic.RequestSent += r => heardInB.Add(r.Url);
            return world;
        });
        var a = await Task.Run(() =>
        {
            var world = World.CreateHeadless();
            WebTraffic.RequestSent += r => heardInA.Add(r.Url);
            // Nothing listens on the discard port; the request is only sent, never answered here.
            using var request = WebRequest.Get("http://127.0.0.1:9/from-a");
            request.Send();
            return world;
        });
        try
        {
            Assert.Equal(["http://127.0.0.1:9/from-a"], heardInA);
            Assert.Empty(heardInB);
        }
        finally
        {
            a.Dispose();
            b.Dispose();
        }
    }

    [Fact]
    public void A_session_tap_taken_off_its_world_stops_replaying_there_and_a_later_one_is_left_alone()
    {
        using var world = World.CreateHeadless();
        var first = new ReplayingTap();
        var second = new ReplayingTap();
        SessionTap.Attach(world, first);
        Assert.True(SessionTap.Replaying);
        SessionTap.Attach(world, second);
        SessionTap.Detach(world, first); // a tap already replaced takes nothing away
        Assert.Same(second, SessionTap.Current);
        SessionTap.Detach(world, second);
        Assert.Null(SessionTap.Current);
        Assert.False(SessionTap.Replaying);
    }

    private sealed class NoOverlay : IOverlay
    {
        public void DrawOverlay(IOverlayCanvas canvas, int screenWidth, int screenHeight)
        {
        }
    }

    private sealed class ReplayingTap : ISessionTap
    {
        public bool Replaying => true;
        public void Note(OutsideKind kind, ReadOnlySpan<byte> payload) { }
        public bool TryTake(OutsideKind kind, out byte[] payload)
        {
            payload = [];
            return false;
        }
        public void Check(string what, ReadOnlySpan<byte> detail) { }
        public bool Completes(long operation, bool finished) => finished;
    }
}
