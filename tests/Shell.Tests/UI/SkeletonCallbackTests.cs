/*
 * Plays skeletal animations from Lua and checks which script callbacks run, how often and in what
 * order. The constructor opens a screen holding one coin skeleton and defines global Lua functions
 * that append to the table "heard". A test starts an animation with a callback named by string,
 * steps frames of 0.02 s so that the animation can raise its events, and reads the table back
 * through Heard. Listeners stay on the widget between calls, so the expected lists grow from one
 * step to the next.
 */
using Qmx.Engine;
using Qmx.Engine.Skeleton;
using Qmx.Scripting;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.UI;

/// <summary>Skeletal animations with script callbacks, driven from real Lua through the generated bindings.</summary>
public sealed class SkeletonCallbackTests : IDisposable
{
    // A 0.1 s "pulse" and a 0.5 s "spin", with sprites from the card picture.
    public const string Coin = """
        { "bones": [ { "name": "root" }, { "name": "coin", "parent": "root" } ],
          "slots": [ { "name": "coin", "bone": "coin", "attachment": "face" } ],
          "attachments": { "coin": { "face": { "sprite": "res/faces/star", "width": 40, "height": 40 },
                                     "back": { "sprite": "res/faces/A", "width": 40, "height": 40 } } },
          "animations": {
            "pulse": { "bones": { "coin": { "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 0.1, "x": 2, "y": 2 } ] } } },
            "spin": { "bones": { "coin": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 360 } ] } },
                      "slots": { "coin": { "attachment": [ { "time": 0, "name": "face" }, { "time": 0.25, "name": "back" } ] } } } } }
        """;

    /// <summary>
    /// The widget starts with "spin", so an animation is already running when a test sets its own.
    /// </summary>
    public const string FxScreen = """
        { "name": "Fx", "rect": { "sizeDelta": [400, 400] },
          "children": [ { "name": "Coin", "rect": { "sizeDelta": [100, 100] },
                          "components": [ { "type": "CanvasSkeleton", "skeletonData": "hall/fx/coin.skeleton", "startingAnimation": "spin" } ] } ] }
        """;

    private readonly UIKit _kit = new(kit => kit.Write("hall/fx/coin.skeleton.json", Coin).Write("hall/ui/Fx.json", FxScreen));
    private readonly LuaHost _lua;

    public SkeletonCallbackTests()
    {
        // Touches the type so that the assembly with Qmx_UIAPI is loaded before the Lua host is
        // built.
        _ = typeof(Qmx_UIAPI).Assembly;
        _lua = new LuaHost(new LuaHostOptions());
        // Note builds a function that records its tag and parameter, so a callback without one
        // shows up as "A:nil". The functions and "coin" are globals because later chunks and the
        // callback names refer to them.
        _lua.DoString("""
            heard = {}
            function Note(tag) return function(obj, param) heard[#heard + 1] = tag .. ":" .. tostring(param) end end
            OnA, OnB, OnC = Note("A"), Note("B"), Note("C")
            function OnStart(obj) heard[#heard + 1] = "start" end
            screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Fx")
            coin = Qmx_UIAPI.Qmx_FindCanvasChild("Fx/Coin")
            """, "test");
        _kit.Step();
    }

    public void Dispose()
    {
        _lua.Dispose();
        _kit.Dispose();
    }

    /// <summary>
    /// Removing empty entries makes an empty table give an empty array instead of one blank string.
    /// </summary>
    private string[] Heard() => _lua.Evaluate<string>("return table.concat(heard, ',')")!.Split(',', StringSplitOptions.RemoveEmptyEntries);

    private CanvasSkeleton Widget => _kit.Canvas.Find("Fx/Coin")!.SceneObject.GetComponent<CanvasSkeleton>()!;

    [Fact]
    public void The_skeleton_asset_comes_out_of_the_bundle_with_its_sprites()
    {
        var data = Widget.SkeletonData!;
        Assert.Equal("star", data.FindAttachment(0, "face")!.Sprite!.Name);
        Assert.Equal("spin", Widget.AnimationState!.GetCurrent(0)!.Animation.Name);
        _kit.Step(15); // 0.3 s: past the switch to the back
        Assert.Equal("back", Widget.Skeleton!.FindSlot("coin")!.Attachment!.Name);
    }

    [Fact]
    public void Complete_listeners_accumulate_across_calls_and_each_hears_every_completion()
    {
        _lua.DoString("Qmx_UIAPI.Qmx_PlaySkeletonCompleteCallback(coin, 'pulse', true, 'OnA')", "test");
        _kit.Step(6); // one 0.1 s loop
        Assert.Equal(["A:nil"], Heard());

        _lua.DoString("Qmx_UIAPI.Qmx_PlaySkeletonCompleteCallbackBringParam(coin, 'pulse', true, 'OnB', 7)", "test");
        // No frame runs between these two calls, so the looping pulse of OnB is replaced before it
        // can complete, yet its listener remains. The one completion of the last pulse is then
        // heard by A, B and C in the order they were added.
        _lua.DoString("Qmx_UIAPI.Qmx_PlaySkeletonCompleteCallback(coin, 'pulse', false, 'OnC')", "test");
        _kit.Step(6);
        Assert.Equal(["A:nil", "A:nil", "B:7", "C:nil"], Heard());
        _kit.Step(10); // not looping any more: no further completion
        Assert.Equal(4, Heard().Length);
    }

    [Fact]
    public void The_complete_variant_drops_the_notices_of_the_replaced_animation()
    {
        _lua.DoString("Qmx_UIAPI.Qmx_PlaySkeletonStartCallback(coin, 'spin', true, 'OnStart')", "test");
        _kit.Step();
        Assert.Equal(["start"], Heard()); // the start of the animation just set reaches the new listener

        // OnStart is still listening here. It stays silent because this call discards the queued
        // notices, not because the listener was removed.
        _lua.DoString("Qmx_UIAPI.Qmx_PlaySkeletonCompleteCallback(coin, 'pulse', true, 'OnA')", "test");
        _kit.Step();
        Assert.Equal(["start"], Heard()); // pulse's start was discarded with the end of spin

        _lua.DoString("Qmx_UIAPI.Qmx_PlaySkeletonStartCallback(coin, 'spin', false, 'OnStart')", "test");
        _kit.Step();
        // The second start call added OnStart again beside the first, so one new start is recorded
        // twice: 1 + 2 = 3.
        Assert.Equal(["start", "start", "start"], Heard()); // both start listeners hear the new start
    }

    [Fact]
    public void The_callback_gets_the_object_the_script_passed()
    {
        // Compares inside Lua, so the callback must receive an object equal to the one the script
        // holds, not merely one with the same name.
        _lua.DoString("""
            function OnSame(obj) heard[#heard + 1] = tostring(obj == coin) end
            Qmx_UIAPI.Qmx_PlaySkeletonCompleteCallback(coin, 'pulse', false, 'OnSame')
            """, "test");
        _kit.Step(6);
        Assert.Equal(["true"], Heard());
    }

    [Fact]
    public void A_missing_callback_function_is_an_error_of_the_frame_and_later_frames_go_on()
    {
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>(); // heard on other threads too
        using var _ = Log.Subscribe(e => { if (e.Level >= LogLevel.Error) errors.Enqueue(e.Message); });
        _lua.DoString("Qmx_UIAPI.Qmx_PlaySkeletonCompleteCallback(coin, 'pulse', true, 'NoSuchFunction')", "test");
        // Twelve frames are 0.24 s, enough for two completions of the 0.1 s loop. A track time
        // beyond 0.2 shows the animation advancing past the failed callback.
        _kit.Step(12);
        Assert.NotEmpty(errors);
        Assert.True(Widget.AnimationState!.GetCurrent(0)!.TrackTime > 0.2f);
    }

    [Fact]
    public void Nodes_without_a_skeleton_are_left_alone()
    {
        // The screen root has no skeleton although its child Coin does, so the call does not
        // search downwards. A nil node is accepted in the same way.
        _lua.DoString("Qmx_UIAPI.Qmx_PlaySkeletonCompleteCallback(screen, 'pulse', true, 'OnA')", "test");
        _lua.DoString("Qmx_UIAPI.Qmx_PlaySkeletonStartCallback(nil, 'pulse', true, 'OnA')", "test");
        _kit.Step(6);
        Assert.Empty(Heard());
    }
}
