/*
 * Checks the canvas and scene skeleton widgets by stepping whole frames and then reading their
 * animation state, bones or mesh. CanvasWidget puts a widget on a 200 × 200 node, and the tests
 * advance it with Frames, each frame being 0.02 s. Expected values are therefore frame counts
 * turned into track time, and the first frame counts too. Listeners can only be attached once a
 * state exists, so they are added after the data is assigned.
 */
using System.Numerics;
using Qmx.Engine.Skeleton;
using Qmx.Engine.Tests.UI;
using Qmx.Engine.UI;

namespace Qmx.Engine.Tests.Skeleton;

public class SkeletonWidgetTests : UiTest
{
    /// <summary>
    /// The starting values go in before SkeletonData, because assigning the data makes the state
    /// available with its starting animation already on track 0, without waiting for a frame.
    /// </summary>
    private CanvasSkeleton CanvasWidget(string starting = "", bool loop = true)
    {
        var node = Node("fx", new Vector2(640, 360), new Vector2(200, 200));
        var widget = node.AddComponent<CanvasSkeleton>();
        widget.StartingAnimation = starting;
        widget.StartingLoop = loop;
        widget.SkeletonData = SkeletonFixtures.ArmData();
        return widget;
    }

    [Fact]
    public void The_starting_animation_plays_from_the_first_frame_and_notifies_in_the_frame_update()
    {
        var widget = CanvasWidget("blink", loop: true);
        var heard = new List<string>();
        Frames(1);
        widget.AnimationState!.Start += e => heard.Add("start " + e.Animation.Name);
        widget.AnimationState.Complete += e => heard.Add("complete " + e.Animation.Name);
        Frames(13); // 0.28 s of a 0.25 s loop
        Assert.Equal(["complete blink"], heard); // the start went out in the first frame, before the listener
        Assert.Equal("blink", widget.AnimationState.GetCurrent(0)!.Animation.Name);
    }

    /// <summary>
    /// Both scales multiply the frame time: 10 × 0.02 s × 0.5 × 2 = 0.2 s. With the unscaled first
    /// frame the track stands at 0.22 s, and at 90 degrees a second the bone has turned 19.8
    /// degrees.
    /// </summary>
    [Fact]
    public void Game_time_and_the_widget_time_scale_drive_the_pose()
    {
        var widget = CanvasWidget("swing", loop: false);
        Frames(1);
        widget.TimeScale = 2;
        World.Time.TimeScale = 0.5;
        Frames(10); // 0.2 s of frames at half game speed, twice widget speed
        var upper = widget.Skeleton!.FindBone("upper")!;
        Assert.Equal(0.22f * 90, upper.Rotation, 1); // the first frame's 0.02 s plus 0.2 s
    }

    [Fact]
    public void The_mesh_puts_the_skeleton_origin_at_the_pivot_with_sprite_coordinates_and_tints()
    {
        var json = """
        { "bones": [ { "name": "root" } ],
          "slots": [ { "name": "s", "bone": "root", "attachment": "a", "color": [1, 1, 1, 0.5] } ],
          "attachments": { "s": { "a": { "sprite": "fx/star", "x": 10 } } } }
        """;
        // The sprite is the right half of a 64 × 32 texture, so its U runs from 32 / 64 = 0.5 to 1
        // while V covers 0 to 1.
        var texture = new Engine.Assets.Texture(64, 32) { Name = "atlas" };
        var star = new Engine.Assets.Sprite(texture, new Rect(32, 0, 32, 32), new Vector2(0.5f, 0.5f));
        var node = Node("fx", new Vector2(640, 360), new Vector2(200, 200));
        var widget = node.AddComponent<CanvasSkeleton>();
        widget.Scale = 2;
        widget.Color = new Color(1, 0, 0, 1);
        widget.SkeletonData = SkeletonJson.Read("star", json, p => p == "fx/star" ? star : null);
        Frames(1);

        var mesh = new UIMesh();
        widget.PopulateMesh(mesh);
        var batch = Assert.Single(mesh.Batches);
        Assert.Same(texture, batch.Texture);
        // One quad is two triangles of three vertices, with shared corners repeated; that is why
        // the positions are made distinct below.
        Assert.Equal(6, batch.Count);
        var v = mesh.Vertices;
        var corners = v.ToArray().Select(x => x.Position).Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToArray();
        // Unscaled, the quad spans x from 10 - 16 = -6 to 26 and y from -16 to 16; Scale 2 gives
        // the corners here.
        Assert.Equal([new(-12, -32), new(-12, 32), new(52, -32), new(52, 32)], corners); // 32 × 32 at x 10, doubled
        var bottomLeft = v.ToArray().First(x => x.Position == new Vector2(-12, -32));
        Assert.Equal(new Vector2(0.5f, 0), bottomLeft.Uv);
        var topRight = v.ToArray().First(x => x.Position == new Vector2(52, 32));
        Assert.Equal(new Vector2(1, 1), topRight.Uv);
        // The widget's opaque red is multiplied by the slot's half-transparent white, so the alpha
        // comes from the slot.
        Assert.Equal(new Color(1, 0, 0, 0.5f), bottomLeft.Color);
    }

    [Fact]
    public void New_data_rebuilds_the_state_and_drops_the_old_listeners()
    {
        var widget = CanvasWidget("blink");
        Frames(1);
        var first = widget.AnimationState;
        int completes = 0;
        first!.Complete += _ => completes++;
        widget.SkeletonData = SkeletonFixtures.ArmData();
        Assert.NotSame(first, widget.AnimationState);
        Assert.Equal("blink", widget.AnimationState!.GetCurrent(0)!.Animation.Name);
        // 0.4 s passes the end of the 0.25 s loop, so the new state completes once; a count of
        // zero shows that the listener stayed with the old state.
        Frames(20);
        Assert.Equal(0, completes);
    }

    [Fact]
    public void A_listener_error_is_logged_by_the_loop_and_the_widget_keeps_animating()
    {
        var widget = CanvasWidget("blink", loop: true);
        Frames(1);
        widget.AnimationState!.Complete += _ => throw new InvalidOperationException("script broke");
        // The track reaches about 0.62 s, past two loop ends at which the listener throws. Had the
        // first error stopped the widget, the time would have stayed near 0.26 s. TrackTime keeps
        // growing across loops instead of wrapping.
        Frames(30);
        Assert.Contains(Errors, e => e.Message.Contains("script broke"));
        Assert.True(widget.AnimationState.GetCurrent(0)!.TrackTime > 0.5f);
    }

    [Fact]
    public void An_inactive_widget_does_not_advance()
    {
        var widget = CanvasWidget("swing", loop: true);
        Frames(1);
        widget.SceneObject.SetActive(false);
        Frames(10);
        // Only the frame before deactivation counts; the ten later ones would have brought the
        // track to 0.22 s.
        Assert.Equal(0.02f, widget.AnimationState!.GetCurrent(0)!.TrackTime, 4);
    }

    [Fact]
    public void The_scene_widget_places_skeleton_space_in_the_objects_local_plane()
    {
        var obj = new SceneObject("table fx");
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        var widget = obj.AddComponent<SceneSkeleton>();
        widget.StartingAnimation = "swing";
        widget.SkeletonData = SkeletonFixtures.ArmData();
        Frames(1);
        // 100 skeleton units along x make one world unit here, added to the object's position: 1 +
        // 1 = 2.
        Assert.Equal(new Vector3(2, 2, 3), widget.ToWorld(new Vector2(100, 0)));
        Assert.Equal(2, widget.Quads.Count);
        Assert.Equal("swing", widget.AnimationState!.GetCurrent(0)!.Animation.Name);
    }
}
