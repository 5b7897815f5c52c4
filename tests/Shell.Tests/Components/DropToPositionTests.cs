/*
 * Drags nodes of a board screen with scripted pointer input and checks where they land, how they
 * are tinted or turned, and which script functions are called. The constructor creates the board
 * and steps one frame, so each test starts with a live screen and an empty call record. Most tests
 * go through the stage's pointer input; the last two call the component directly, once without a
 * canvas and once with a camera, which the board cannot show.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.Bundles;

namespace Qmx.Shell.Tests.Components;

/// <summary>A chip dragged over the table and onto a tilted surface with scripted pointer input.</summary>
public sealed class DropToPositionTests : IDisposable
{
    /// <summary>
    /// Chip and Token both start above Table. Chip names a begin and an end function, passes
    /// parameters and has two colours; Token names only an end function, which gives the bare case.
    /// Ramp lies clear of Table, so a drag to it changes surface.
    /// </summary>
    private const string Screen = """
        { "name": "Board", "rect": { "sizeDelta": [1280, 720] },
          "children": [
            { "name": "Table", "rect": { "anchoredPosition": [-200, 0], "sizeDelta": [700, 500] }, "components": [ { "type": "Image" } ] },
            { "name": "Chip", "rect": { "anchoredPosition": [-300, 0], "sizeDelta": [60, 60] },
              "components": [ { "type": "Image" },
                { "type": "OnDropToPosition", "BeginFunName": "OnChipUp", "EndFunName": "OnChipDown", "isParams": true, "dragColor": "#FF0000", "dragEndColor": "#00FF00" } ] },
            { "name": "Token", "rect": { "anchoredPosition": [-300, 150], "sizeDelta": [60, 60] },
              "components": [ { "type": "Image" }, { "type": "OnDropToPosition", "EndFunName": "OnTokenDown" } ] },
            { "name": "Ramp", "rect": { "anchoredPosition": [400, 0], "sizeDelta": [300, 400] }, "components": [ { "type": "Image" } ] } ] }
        """;

    private readonly ComponentStage _stage = new(kit => kit.Write("hall/ui/Board.json", Screen));
    private readonly RecordingScripts _scripts = new();
    private readonly Transform _board;

    public DropToPositionTests()
    {
        _board = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Board");
        _stage.Step();
    }

    /// <summary>
    /// The recorder was created after the stage, so it goes first.
    /// </summary>
    public void Dispose()
    {
        _scripts.Dispose();
        _stage.Dispose();
    }

    private Transform Node(string name) => _board.Find(name)!;

    /// <summary>
    /// Two decimals are enough here, since the positions come out of float projections and
    /// rotations.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Z, actual.Z, 2);
    }

    [Fact]
    public void The_chip_follows_the_pointer_tinted_and_reports_itself_at_both_ends()
    {
        var chip = Node("Chip");
        var image = chip.SceneObject.GetComponent<Image>()!;
        var from = ComponentStage.Center(chip);
        var input = _stage.World.ScriptedInput;
        // Press and first move are separate frames. The 20-pixel move is what starts the drag, and
        // the begin function has then run once, with the chip's own scene object as its only
        // argument because isParams is true.
        input.Press(from.X, from.Y);
        _stage.Step();
        input.Press(from.X + 20, from.Y);
        _stage.Step();
        Assert.Equal(["OnChipUp"], _scripts.Calls.Select(c => c.Name));
        Assert.Same(chip.SceneObject, _scripts.Calls[0].Args.Single());
        input.Press(from.X + 150, from.Y + 80);
        _stage.Step();
        // World units match pointer pixels on this canvas, so the pointer position can be compared
        // directly with the chip's position at z 0.
        Near(new Vector3(from.X + 150, from.Y + 80, 0), chip.Position);
        Assert.Equal(new Color(1, 0, 0, 1), image.Color);

        // The release happens where the pointer already is, so only the tint changes, from
        // dragColor to dragEndColor, and the chip stays put.
        input.Release();
        _stage.Step();
        Assert.Equal(["OnChipUp", "OnChipDown"], _scripts.Calls.Select(c => c.Name));
        Assert.Same(chip.SceneObject, _scripts.Calls[1].Args.Single());
        Assert.Equal(new Color(0, 1, 0, 1), image.Color);
        Near(new Vector3(from.X + 150, from.Y + 80, 0), chip.Position);
        // The dragged object is still held in m_DraggingIcon after the drag has ended.
        Assert.Same(chip.SceneObject, chip.SceneObject.GetComponent<OnDropToPosition>()!.m_DraggingIcon);
    }

    [Fact]
    public void Without_parameters_the_end_is_called_bare_and_an_empty_begin_is_not_called()
    {
        var from = ComponentStage.Center(Node("Token"));
        _stage.Drag(from, from + new Vector2(30, 0), from + new Vector2(60, -20));
        var call = Assert.Single(_scripts.Calls);
        Assert.Equal(("OnTokenDown", 0), (call.Name, call.Args.Length));
    }

    [Fact]
    public void Dropped_on_a_tilted_surface_the_chip_lies_in_its_plane_and_takes_its_rotation()
    {
        var ramp = Node("Ramp");
        // Turned by 60°, the ramp's half width of 150 looks only 75 wide from the front, so a
        // point 40 to the right of its centre still hits it.
        ramp.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3);
        var chip = Node("Chip");
        var from = ComponentStage.Center(chip);
        var onRamp = new Vector2(ramp.Position.X + 40, ramp.Position.Y + 30);
        // One jump: the chip is still on the table when the pointer arrives over the ramp.
        _stage.Drag(from, from + new Vector2(20, 0), onRamp);

        // On the ramp's plane (normal: its forward, (sin 60°, 0, cos 60°)) straight behind the pointer.
        float z = ramp.Position.Z - MathF.Sin(MathF.PI / 3) * 40 / MathF.Cos(MathF.PI / 3);
        // With an offset of 40, z comes out at 40 × tan 60°, about 69.3 below the ramp's own z.
        Near(new Vector3(onRamp.X, onRamp.Y, z), chip.Position);
        // A dot product near 1 means equal rotations; 0.9999 leaves room for a difference of about
        // 1.6°.
        Assert.True(Quaternion.Dot(ramp.Rotation, chip.Rotation) > 0.9999f);
    }

    [Fact]
    public void With_surfaces_off_the_chip_stays_on_the_canvas_plane()
    {
        var ramp = Node("Ramp");
        ramp.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3);
        var chip = Node("Chip");
        // Surfaces are on unless switched off, as the test above relies on, so the flag has to be
        // cleared before the drag begins.
        chip.SceneObject.GetComponent<OnDropToPosition>()!.dragOnSurfaces = false;
        var from = ComponentStage.Center(chip);
        var onRamp = new Vector2(ramp.Position.X + 40, ramp.Position.Y + 30);
        _stage.Drag(from, from + new Vector2(20, 0), onRamp);
        Near(new Vector3(onRamp.X, onRamp.Y, 0), chip.Position);
        Assert.Equal(Quaternion.Identity, chip.Rotation);
    }

    [Fact]
    public void Outside_any_canvas_a_drag_does_nothing()
    {
        // The object has no parent and so no canvas above it. The handlers are called by hand, and
        // both function names are filled in so that any script call would be recorded.
        var loose = SceneObject.CreateUI("Loose");
        var drop = loose.AddComponent<OnDropToPosition>();
        drop.BeginFunName = "OnLoose";
        drop.EndFunName = "OnLoose";
        var data = new PointerEventData(_stage.Events) { Position = new Vector2(100, 100) };
        drop.OnBeginDrag(data);
        drop.OnDrag(data);
        drop.OnEndDrag(data);
        Assert.Null(drop.m_DraggingIcon);
        Assert.Empty(_scripts.Calls);
    }

    [Fact]
    public void Seen_by_a_camera_the_pointer_meets_planes_in_front_and_misses_those_behind_or_edge_on()
    {
        // The camera looks along +z from z −10, and the pointer at (640, 360) is the middle of the
        // 1280 × 720 screen, so its ray runs straight ahead.
        var eye = new SceneObject("Eye").AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 0, -10);
        var plane = SceneObject.CreateUI("Plane").Transform;
        var middle = new Vector2(640, 360);

        plane.Position = new Vector3(0, 0, 5);
        Assert.True(OnDropToPosition.ProjectOntoPlane(plane, middle, eye, out var hit));
        Near(new Vector3(0, 0, 5), hit);
        // A pointer at the right edge meets the plane 15 units ahead at x = 15 tan(30°) × width / height.
        Assert.True(OnDropToPosition.ProjectOntoPlane(plane, new Vector2(1280, 360), eye, out hit));
        // This gives x of about 15.4: 15 × 0.577 × 1.778.
        Near(new Vector3(15 * MathF.Tan(MathF.PI / 6) * 1280 / 720f, 0, 5), hit);

        // At z −20 the plane is 10 units behind the camera.
        plane.Position = new Vector3(0, 0, -20);
        Assert.False(OnDropToPosition.ProjectOntoPlane(plane, middle, eye, out _));

        // The plane goes back in front, so only the quarter turn can cause the miss: its normal
        // now lies along x, at right angles to the ray.
        plane.Position = new Vector3(0, 0, 5);
        plane.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.False(OnDropToPosition.ProjectOntoPlane(plane, middle, eye, out _));
    }
}
