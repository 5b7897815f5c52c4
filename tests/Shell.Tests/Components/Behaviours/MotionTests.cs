/*
 * Checks components that change an object over time: a blinking target, a steady spin, a straight
 * move to a point and the start or restart of skeleton animations. Expected values follow from the
 * frame length, so most results can be computed as speed times frames times seconds. ToMoveMan and
 * PlaySkeletonAnimation are static helpers that act on the component found on a given node, and
 * the tests call them with and without such a component. Skeleton supplies the data the skeleton
 * tests share.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Skeleton;
using Qmx.Shell.Components;

namespace Qmx.Shell.Tests.Components.Behaviours;

/// <summary>Blinking, spinning, moving towards a point and skeleton loops, frame by frame.</summary>
public sealed class MotionTests : IDisposable
{
    private readonly BehaviourStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void AnimEnableUpDate_flips_its_target_every_interval()
    {
        var root = _stage.Make("""
            { "name": "Light", "components": [ { "type": "AnimEnableUpDate", "t": "Bulb", "intervalTime": 0.1, "isShow": true } ],
              "children": [ { "name": "Bulb" } ] }
            """);
        var bulb = root.Transform.Find("Bulb")!.SceneObject;
        // Entry i holds the state after frame i + 1, which is why the flips below add 1 and why
        // seen[3] and seen[4] are frames 4 and 5.
        var seen = new List<bool>();
        for (int frame = 1; frame <= 20; frame++)
        {
            _stage.Step();
            seen.Add(bulb.ActiveSelf);
        }
        // Off on frame 5 (0.1 s), on on frame 10, off on 15, on on 20: a period of two intervals.
        var flips = Enumerable.Range(1, 19).Where(i => seen[i] != seen[i - 1]).Select(i => i + 1).ToArray();
        Assert.Equal([5, 10, 15, 20], flips);
        Assert.True(seen[3]);
        Assert.False(seen[4]);
    }

    [Theory]
    [InlineData(1, 0.02)]
    [InlineData(50, 0.02)]
    [InlineData(30, 1.0 / 30)]
    public void Rotate_turns_100_degrees_a_second_about_the_vertical_keeping_the_other_angles(int frames, double seconds)
    {
        var obj = _stage.Make("""{ "name": "Coin", "transform": { "rotation": [20, 10, 0] }, "components": [ { "type": "Rotate" } ] }""");
        for (int i = 0; i < frames; i++)
            _stage.World.Step(seconds);
        var spin = obj.GetComponent<Rotate>()!;
        // One frame of 0.02 s gives 10 + 2 = 12 degrees. The other two rows both last one second
        // and end at 110, so the frame rate has no influence.
        Assert.Equal(10 + 100 * frames * seconds, spin.angle_y, 3);
        Assert.Equal(20, spin.angle_x, 3);
        var expected = Quaternion.Normalize(Engine.EulerAngles.ToQuaternion(new Vector3(20, spin.angle_y, 0)));
        // A quaternion and its negative describe the same rotation, so the dot product is compared
        // without its sign.
        Assert.True(Math.Abs(Quaternion.Dot(expected, obj.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void ToMove_stops_once_the_whole_parts_match_short_of_the_exact_point()
    {
        var obj = _stage.Make("""{ "name": "Chip", "transform": { "position": [0, 0, 5] }, "components": [ { "type": "ToMove" } ] }""");
        // The helper hands target and speed to the ToMove component and switches it on through
        // enb. Nothing moves before the next step.
        ToMoveMan.Move(obj.Transform, new Vector2(10.6f, 3.2f), 50);
        var move = obj.GetComponent<ToMove>()!;
        Assert.True(move.enb);
        Assert.Equal((10.6f, 3.2f, 50), (move.endPos_x, move.endPos_y, move.speed));

        _stage.Step();
        Assert.Equal(0, obj.Transform.LocalPosition.Z);          // flattened onto its parent's plane
        Assert.Equal(1, obj.Transform.LocalPosition.Length(), 3); // 50 units a second for 1/50 s
        // The target is about 11.07 units away and each frame covers 1. After 11 frames the object
        // is near (10.53, 3.18), whose whole parts 10 and 3 match the target's, so it stops there.
        _stage.Step(60);
        Assert.False(move.enb);
        var at = obj.Transform.LocalPosition;
        Assert.Equal((10f, 3f), (MathF.Floor(at.X), MathF.Floor(at.Y)));
        Assert.NotEqual(new Vector2(10.6f, 3.2f), new Vector2(at.X, at.Y));
    }

    [Fact]
    public void ToMoveMan_stop_halts_a_move_and_leaves_nodes_without_a_mover_alone()
    {
        var obj = _stage.Make("""{ "name": "Chip", "components": [ { "type": "ToMove" } ] }""");
        var bare = _stage.Make("""{ "name": "Plain" }""");
        ToMoveMan.Move(obj.Transform, new Vector2(100, 0), 50);
        // A node without ToMove and a null node must both be ignored without an exception.
        ToMoveMan.Move(bare.Transform, new Vector2(100, 0), 50);
        ToMoveMan.Move(null, new Vector2(100, 0), 50);
        _stage.Step(10);
        ToMoveMan.Stop(obj.Transform);
        var stoppedAt = obj.Transform.LocalPosition;
        _stage.Step(10);
        // Ten frames of one unit each put it at x = 10. The ten frames after the stop must not
        // change that.
        Assert.Equal(10, stoppedAt.X, 3);
        Assert.Equal(stoppedAt, obj.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, bare.Transform.LocalPosition);
    }

    /// <summary>
    /// One bone and two animations that consist of a duration only: enough to tell them apart by
    /// name and to let track time run.
    /// </summary>
    private static SkeletonData Skeleton() => SkeletonJson.Read("arm", """
        { "format": "qmx-skeleton/1",
          "bones": [ { "name": "root" } ],
          "animations": { "idle": { "duration": 1 }, "win": { "duration": 2 } } }
        """);

    [Fact]
    public void LoopAnim_plays_its_animation_on_track_0_with_its_loop_flag()
    {
        var obj = _stage.Make("""{ "name": "Fx", "rect": {}, "components": [ { "type": "CanvasSkeleton" }, { "type": "LoopAnim", "aniName": "win", "loop": false } ] }""");
        // The data is assigned before the first step, because that is when LoopAnim looks up its
        // animation by name.
        obj.GetComponent<CanvasSkeleton>()!.SkeletonData = Skeleton();
        _stage.Step();
        var entry = obj.GetComponent<CanvasSkeleton>()!.AnimationState!.GetCurrent(0)!;
        Assert.Equal("win", entry.Animation.Name);
        Assert.False(entry.Loop);
    }

    [Fact]
    public void LoopAnim_with_an_unknown_name_warns_and_leaves_the_skeleton_alone()
    {
        var obj = _stage.Make("""{ "name": "Fx", "rect": {}, "components": [ { "type": "CanvasSkeleton" }, { "type": "LoopAnim", "aniName": "dance" } ] }""");
        obj.GetComponent<CanvasSkeleton>()!.SkeletonData = Skeleton();
        _stage.Step();
        // The animation state exists, but track 0 must stay empty: an unknown name ends in a
        // warning that contains it, not in an error.
        Assert.Null(obj.GetComponent<CanvasSkeleton>()!.AnimationState!.GetCurrent(0));
        Assert.Contains(_stage.Logs.At(LogLevel.Warning), m => m.Contains("dance"));
        Assert.Empty(_stage.Logs.At(LogLevel.Error));
    }

    [Fact]
    public void PlaySkeletonAnimation_from_Lua_restarts_track_15_and_lets_it_run()
    {
        var obj = _stage.Make("""{ "name": "Dice", "components": [ { "type": "SceneSkeleton" } ] }""");
        var skeleton = obj.GetComponent<SceneSkeleton>()!;
        skeleton.SkeletonData = Skeleton();
        _stage.Step();
        var entry = skeleton.AnimationState!.SetAnimation(PlaySkeletonAnimation.Track, "win", loop: false);
        // 40 frames are 0.8 s of a 2 s animation, so the entry is well under way but not finished
        // when it is restarted.
        _stage.Step(40);
        Assert.True(entry.TrackTime > 0.7f);

        _stage.Lua.Host.SetGlobal("dice", obj.Transform);
        _stage.Lua.Host.DoString("PlaySkeletonAnimation.Play(dice)");
        // The entry obtained before the call is itself set back to 0, so Play rewinds what is on
        // the track and doesn't replace it.
        Assert.Equal(0, entry.TrackTime);
        Assert.Equal(1, skeleton.TimeScale);
        // Five more frames must advance the entry by 0.1 s, which shows that the skeleton really
        // runs again after the rewind.
        _stage.Step(5);
        Assert.Equal(0.1f, entry.TrackTime, 3);

        // Without an entry on track 15 the skeleton is left stopped, as it was asked.
        skeleton.AnimationState.ClearTrack(PlaySkeletonAnimation.Track);
        PlaySkeletonAnimation.Play(obj.Transform);
        Assert.Equal(0, skeleton.TimeScale);
        // A node without a skeleton is accepted too: the test passes as long as the call doesn't
        // throw.
        PlaySkeletonAnimation.Play(_stage.Make("""{ "name": "Plain" }""").Transform);
    }
}
