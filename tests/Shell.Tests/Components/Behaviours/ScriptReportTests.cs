/*
 * Checks when lifecycle and AutoRoomSet call the Lua functions named in their templates, and with
 * which arguments. Each test builds an object from JSON, shows, hides or destroys it, and compares
 * the ordered list of calls kept by the stage. The order of SetActive, Step and Destroy matters,
 * since some reports come at once and others only with a frame.
 */
using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Components;

namespace Qmx.Shell.Tests.Components.Behaviours;

/// <summary>Lifecycle and layout reports made to real Lua functions.</summary>
public sealed class ScriptReportTests : IDisposable
{
    private readonly BehaviourStage _stage = new("OnStart", "OnShown", "OnFrame", "OnGone", "Lay1", "Lay2", "Lay3");

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void lifecycle_reports_start_enable_every_frame_and_destruction_by_name()
    {
        var obj = _stage.Make("""
            { "name": "Panel", "components": [ { "type": "lifecycle", "startFunction": "OnStart", "onEnableFunction": "OnShown",
                                                 "updateFunction": "OnFrame", "onDestroyFunction": "OnGone" } ] }
            """);
        _stage.Step(2);
        obj.SetActive(false);
        _stage.Step();
        obj.SetActive(true);
        _stage.Step();
        SceneObject.Destroy(obj);
        _stage.Step();
        // The first two frames give OnShown, OnStart and two OnFrame. The hidden frame adds
        // nothing, and showing the object again repeats OnShown but not OnStart. The last OnFrame
        // comes after Destroy: the object still gets its update in that frame and is gone at its
        // end.
        Assert.Equal(["OnShown", "OnStart", "OnFrame", "OnFrame", "OnShown", "OnFrame", "OnFrame", "OnGone"], _stage.Lua.Calls);
    }

    [Fact]
    public void lifecycle_with_empty_names_calls_nothing_and_a_missing_function_is_the_steps_error()
    {
        _stage.Make("""{ "name": "Quiet", "components": [ { "type": "lifecycle" } ] }""");
        _stage.Step(3);
        Assert.Empty(_stage.Lua.Calls);

        _stage.Make("""{ "name": "Loud", "components": [ { "type": "lifecycle", "startFunction": "NoSuchFunction" } ] }""");
        _stage.Step();
        // The failed call does not escape from Step; it reaches the log. Either level is accepted,
        // as long as the message names the function.
        Assert.Contains(_stage.Logs.At(LogLevel.Error).Concat(_stage.Logs.At(LogLevel.Exception)), m => m.Contains("NoSuchFunction"));
    }

    [Fact]
    public void AutoRoomSet_hands_over_its_pairs_on_the_first_showing_only()
    {
        var obj = _stage.Make("""
            { "name": "Room", "active": false,
              "components": [ { "type": "AutoRoomSet", "fun1": "Lay1", "fun2": "Lay2", "fun3": "Lay3", "t1": "A", "t3": "B", "t4": "C" } ],
              "children": [ { "name": "A" }, { "name": "B" }, { "name": "C" } ] }
            """);
        obj.SetActive(true);
        // No frame has run yet, so the calls come from inside SetActive. The nodes go in pairs, t1
        // with t2 and t3 with t4, and an unset t2 is left out of the arguments. The third function
        // takes no nodes.
        Assert.Equal(["Lay1|Transform: A", "Lay2|Transform: B|Transform: C", "Lay3"], _stage.Lua.Calls);
        Assert.False(obj.GetComponent<AutoRoomSet>()!.f);
        obj.SetActive(false);
        obj.SetActive(true);
        // Hiding and showing again leaves the count at 3, because f was cleared by the first
        // showing.
        Assert.Equal(3, _stage.Lua.Calls.Length);
    }

    [Fact]
    public void AutoRoomSet_with_no_first_node_and_no_name_calls_nothing()
    {
        var obj = _stage.Make("""
            { "name": "Room", "active": false, "components": [ { "type": "AutoRoomSet", "fun1": "Lay1", "t2": "A" } ], "children": [ { "name": "A" } ] }
            """);
        obj.SetActive(true);
        // A second node without a first is not passed on, so Lay1 is called with no arguments. The
        // unnamed second and third functions are skipped.
        Assert.Equal(["Lay1"], _stage.Lua.Calls);
    }

    [Fact]
    public void The_callback_target_is_the_real_script_state()
    {
        Assert.IsType<LuaHost>(ScriptCallbacks.Target);
    }
}
