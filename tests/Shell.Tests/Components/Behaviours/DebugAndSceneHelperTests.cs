/*
 * Exercises the view check that toggles a seat's children, the reporters that log pointer events
 * and mesh ranges, the hall and club entrance animations, a few plain components and the property
 * setters. Tests that need a view or a pointer first place a tagged camera with MainCamera, then
 * build the object from a template and step the stage. Results are read from active flags, clip
 * players or the log lines the stage captures. The setter test needs no world objects and works on
 * local variables alone.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Animation;
using Qmx.Engine.Assets;
using Qmx.Engine.Input;
using Qmx.Engine.Physics;
using Qmx.Shell.Components;

namespace Qmx.Shell.Tests.Components.Behaviours;

/// <summary>Helpers of the 3D table scene and the debugging reporters.</summary>
public sealed class DebugAndSceneHelperTests : IDisposable
{
    private readonly BehaviourStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Stands on the z axis at -10 looking towards the origin, so an object at the origin is in the
    /// middle of the view. It returns nothing: the camera is left in the world for the components
    /// to use.
    /// </summary>
    private static void MainCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
    }

    [Fact]
    public void InCamera_shows_all_but_the_last_child_while_in_view()
    {
        MainCamera();
        // Name and Score start hidden and Marker shown, so the first step has to switch two
        // children on, and a wrong toggle of the last child would show up in the later checks.
        var seat = _stage.Make("""
            { "name": "Seat", "components": [ { "type": "MeshRenderer" }, { "type": "InCamera" } ],
              "children": [ { "name": "Name", "active": false }, { "name": "Score", "active": false }, { "name": "Marker" } ] }
            """);
        var children = Enumerable.Range(0, 3).Select(i => seat.Transform.GetChild(i).SceneObject).ToArray();
        _stage.Step();
        Assert.Equal([true, true, true], children.Select(c => c.ActiveSelf));

        seat.Transform.LocalPosition = new Vector3(0, 0, -20); // behind the camera
        _stage.Step();
        Assert.Equal([false, false, true], children.Select(c => c.ActiveSelf));

        seat.Transform.LocalPosition = Vector3.Zero;
        _stage.Step();
        Assert.Equal([true, true, true], children.Select(c => c.ActiveSelf));
    }

    [Fact]
    public void InCamera_counts_a_mesh_in_view_when_only_part_of_it_is()
    {
        MainCamera();   // 10 units in front of it the view is about ±10 wide
        // The centre at x = 15 lies outside the view of about ±10, while the mesh set below spans
        // x from -8 to 8 locally, which is 7 to 23 in the world.
        var seat = _stage.Make("""
            { "name": "Seat", "transform": { "position": [15, 0, 0] }, "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" }, { "type": "InCamera" } ],
              "children": [ { "name": "Name", "active": false }, { "name": "Marker" } ] }
            """);
        _stage.Step();
        Assert.False(seat.GetComponent<InCamera>()!.IsInView);   // its centre is off screen and its size unknown
        var mesh = new Mesh { Vertices = [new(-8, -1, 0), new(8, -1, 0), new(8, 1, 0), new(-8, 1, 0)] };
        // The bounds have to be computed from the vertices before the mesh is handed over, because
        // the view check depends on the size of the mesh.
        mesh.RecalculateBounds();
        seat.GetComponent<MeshFilter>()!.Mesh = mesh;
        _stage.Step();
        Assert.True(seat.GetComponent<InCamera>()!.IsInView);    // its left end reaches into the view
        Assert.True(seat.Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    [Fact]
    public void InCamera_with_one_child_toggles_none()
    {
        // An only child is also the last child, the one that is left out of the toggling, so it
        // stays hidden even though the seat counts as in view.
        MainCamera();
        var seat = _stage.Make("""
            { "name": "Seat", "components": [ { "type": "MeshRenderer" }, { "type": "InCamera" } ], "children": [ { "name": "Only", "active": false } ] }
            """);
        _stage.Step();
        Assert.False(seat.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(seat.GetComponent<InCamera>()!.IsInView);
    }

    [Fact]
    public void TestCollider_logs_the_pointer_events_of_its_collider_by_name()
    {
        MainCamera();
        // Games/Collider is created before the template is instantiated. The template never
        // mentions it, yet collTrans is expected to point at it.
        new SceneObject("Games");
        new SceneObject("Collider", SceneObject.Find("Games")!.Transform);
        var obj = _stage.Make("""{ "name": "Dice", "transform": { "scale": [2, 2, 0.1] }, "components": [ { "type": "BoxCollider" }, { "type": "TestCollider" } ] }""");
        var input = _stage.World.ScriptedInput;
        // The camera looks straight at the origin, where the box sits, so this screen point is
        // over it. The later move to (10, 10) leaves it.
        input.MoveTo(640, 360);
        _stage.Step();
        input.Press(640, 360);
        _stage.Step(2);
        input.Release();
        _stage.Step();
        input.MoveTo(10, 10);
        _stage.Step();
        // Called by hand, since no second collider takes part in the scene. It yields the last
        // expected line, made of both object names.
        obj.GetComponent<TestCollider>()!.OnCollisionEnter2D(new SceneObject("Wall"));

        var lines = _stage.Logs.At(LogLevel.Info).ToArray();
        Assert.Equal("Games/Collider", obj.GetComponent<TestCollider>()!.collTrans!.GetPath());
        string[] expected = ["DiceOnMouseEnter", "DiceOnMouseDown", "OnMouseDown", "DiceOnMouseDrag", "DiceOnMouseUp", "DiceOnMouseExit", "Dice碰撞到Wall"];
        // The remaining lines must match in order and number. The hover line is taken out first
        // and only its presence is checked, so the test doesn't depend on how many frames log it.
        Assert.Equal(expected, lines.Where(l => l != "DiceOnMouseOver"));
        Assert.Contains("DiceOnMouseOver", lines);
    }

    [Fact]
    public void FindVertex_logs_the_mesh_x_range_when_W_is_pressed()
    {
        var obj = _stage.Make("""{ "name": "Card", "components": [ { "type": "MeshFilter" }, { "type": "FindVertex" } ] }""");
        // Largest x first, then smallest: 4 and -1.5 give "4===-1.5". The y values are there to
        // show that they play no part.
        obj.GetComponent<MeshFilter>()!.Mesh = new Mesh { Vertices = [new(-1.5f, 0, 0), new(4, 1, 0), new(2, -3, 0)] };
        _stage.Step(3);
        Assert.Empty(_stage.Logs.At(LogLevel.Info));
        _stage.World.ScriptedInput.Key(KeyCode.W);
        _stage.Step();
        // A second frame after the key press must add no further line, so the range is logged once
        // for the press.
        _stage.Step();
        Assert.Equal(["4===-1.5"], _stage.Logs.At(LogLevel.Info));
    }

    [Fact]
    public void Club_and_hall_entrances_play_their_parts_legacy_clips_each_time_they_are_shown()
    {
        string[] parts = ["Top", "Bot", "Hint", "O1", "O2", "O3", "O4", "Rw"];
        var hall = _stage.Make($$"""
            { "name": "Hall", "active": false,
              "components": [ { "type": "HallAnim", "objectTop": "Top", "objectBot": "Bot", "Hint": "Hint", "object1": "O1", "object2": "O2",
                                "object3": "O3", "object4": "O4", "objectRw": "Rw" },
                              { "type": "ClubAnim", "objectTop": "Top", "Gold": "Gold" } ],
              "children": [ {{string.Join(", ", parts.Select(p => $"{{ \"name\": \"{p}\" }}"))}}, { "name": "Gold" } ] }
            """);
        // Each part slides up by its clip: the default "rise" moves it to y = 10, the named one to y = 20.
        static AnimationClip Clip(string name, float y) =>
            new(name, 1, [new AnimationCurve("", "localPosition.y", [new Keyframe(0, y), new Keyframe(1, y)])]);
        foreach (var part in parts)
        {
            var player = hall.Transform.Find(part)!.SceneObject.AddComponent<ClipPlayer>();
            // With automatic play off, a running player can only have been started by the entrance
            // component.
            player.playAutomatically = false;
            player.clip = Clip("rise", 10);
            // part[1..] turns O1 into animObj1. For Top and Hint it gives animObjop and
            // animObjint, and these two are expected to play their default clip, so their height
            // becomes 10 and not 20.
            player.clips = [Clip("anim" + part switch { "Bot" => "BotGoUp", "Rw" => "ObjRw", _ => "Obj" + part[1..] }, 20)];
        }
        // The hall was loaded inactive so that the players and clips could be attached before this
        // first showing. No step follows: the heights below must already be set when the call
        // returns.
        hall.SetActive(true);
        float Y(string path) => hall.Transform.Find(path)!.LocalPosition.Y;
        ClipPlayer Player(string path) => hall.Transform.Find(path)!.SceneObject.GetComponent<ClipPlayer>()!;
        Assert.Equal(10, Y("Top"));
        Assert.Equal(10, Y("Hint"));
        Assert.Equal(20, Y("Bot"));
        Assert.Equal(["animBotGoUp", "animObj1", "animObj4", "animObjRw"], new[] { "Bot", "O1", "O4", "Rw" }.Select(p => Player(p).Current!.Name));
        Assert.All(parts, p => Assert.True(Player(p).IsPlaying));

        // Stopping the players first proves that the second showing starts them again, and not
        // that they merely kept running.
        foreach (var part in parts)
            Player(part).Stop();
        hall.SetActive(false);
        hall.SetActive(true);
        Assert.True(Player("Bot").IsPlaying);                  // shown again, played again
        Assert.Equal(0, Player("Bot").Time);
        Assert.Empty(_stage.Logs.At(LogLevel.Error));
        Assert.Empty(_stage.Logs.At(LogLevel.Warning)); // "Gold" has no player: left alone quietly
    }

    [Fact]
    public void Templates_carrying_the_plain_components_load()
    {
        var obj = _stage.Make("""
            { "name": "Panel", "components": [ { "type": "GetFps" }, { "type": "GroupOffset" }, { "type": "Log" }, { "type": "BaseBtn" } ] }
            """);
        // The template name Log yields a LogComponent. The other checks are only that loading and
        // one frame run without an exception.
        Assert.NotNull(obj.GetComponent<LogComponent>());
        Assert.NotNull(obj.GetComponent<BaseBtn>());
        _stage.Step();
    }

    [Fact]
    public void The_property_setters_report_a_change_only_when_the_value_differs()
    {
        var colour = new Color(1, 0.5f, 0, 1);
        Assert.False(SetPropertyUtilityExt.SetColor(ref colour, new Color(1, 0.5f, 0, 1)));
        // A difference of 0.01 in alpha alone counts as a change, and the new colour is then
        // stored through the ref argument.
        Assert.True(SetPropertyUtilityExt.SetColor(ref colour, new Color(1, 0.5f, 0, 0.99f)));
        Assert.Equal(0.99f, colour.A);

        string? text = null;
        Assert.False(SetPropertyUtilityExt.SetClass(ref text, null));
        Assert.True(SetPropertyUtilityExt.SetClass(ref text, "a"));
        // The constructor makes a separate string with the same content, so the comparison has to
        // be by value and not by reference.
        Assert.False(SetPropertyUtilityExt.SetClass(ref text, new string('a', 1)));
        Assert.True(SetPropertyUtilityExt.SetClass(ref text, null));
        Assert.Null(text);
    }
}
