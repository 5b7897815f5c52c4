/*
 * Runs the API's tweens from Lua against one UI piece and follows them frame by frame. The
 * constructor places the piece under a raised parent and gives Lua both the object and its
 * transform. Calls pairs each Lua call with a kind, and AtEnd knows the final state for that kind,
 * so a single theory covers timing and target for the simple tweens. The remaining tests look at
 * paths, killing, re-parenting, the camera, destroyed targets and the time scale. Durations turn
 * into frames at 50 a second, so 0.2 s is ten steps.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Tests.GameApi;

/// <summary>The table tweens called from Lua, run by the world's frames (1/50 s each).</summary>
public sealed class TableTweenTests : IDisposable
{
    private readonly TableStage _table = new();
    private readonly SceneObject _obj;

    public TableTweenTests()
    {
        var parent = new SceneObject("Parent");
        // The raised parent makes world and local places differ: the piece is at (1, 1, 1) locally
        // and at (1, 11, 1) in the world. A tween that mixed up the two would miss its target.
        parent.Transform.LocalPosition = new Vector3(0, 10, 0);
        _obj = SceneObject.CreateUI("Piece", parent.Transform);
        // The fade calls need an Image, and the loop that watches for change reads its alpha.
        _obj.AddComponent<Image>();
        _obj.Transform.LocalPosition = new Vector3(1, 1, 1);
        _table.Lua.Host.SetGlobal("obj", _obj);
        // Some API calls take the object and others its transform, so Lua gets both.
        _table.Lua.Host.SetGlobal("t", _obj.Transform);
    }

    public void Dispose() => _table.Dispose();

    private Transform T => _obj.Transform;

    /// <summary>
    /// World positions are computed through the parent, so they are compared with a small tolerance
    /// and not exactly.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b, float eps = 1e-3f) => Vector3.Distance(a, b) < eps;

    private static bool Turned(Vector3 euler, Quaternion q) => TableStage.SameRotation(euler, q);

    /// <summary>
    /// The first item names the end state in AtEnd, and a new kind needs a case there or the test
    /// throws. Durations are 0.2 s throughout, which the theory's frame count depends on. The fade
    /// call takes the target alpha before the duration, unlike the moves.
    /// </summary>
    public static TheoryData<string, string> Calls => new()
    {
        { "move", "Qmx_GameAPI.Qmx_DoMove(obj, 0.2, { 4, 5, 6 })" },
        { "move", "Qmx_GameAPI.Qmx_DoMove(obj, 0.2, { 4, 5, 6 }, 'ignored')" },
        { "move", "Qmx_GameAPI.Qmx_DoMove2(obj, 0.2, { 4, 5, 6 }, { 1, 2, 0 })" },
        { "move", "Qmx_GameAPI.Qmx_DoMove2(obj, 0.2, { 4, 5, 6 })" },
        { "move", "Qmx_GameAPI.Qmx_DoJump(obj, 0.2, { 4, 5, 6 }, 3)" },
        { "axisX", "Qmx_GameAPI.Qmx_DoMove_Axis(obj, 0.2, 2, 'X')" },
        { "axisY", "Qmx_GameAPI.Qmx_DoMove_Axis(obj, 0.2, 2, 'Y')" },
        { "axisZ", "Qmx_GameAPI.Qmx_DoMove_Axis(obj, 0.2, 2, 'Z')" },
        { "local", "Qmx_GameAPI.Qmx_DoMoveRect(obj, 0.2, { 7, 8, 9 })" },
        { "scale", "Qmx_GameAPI.Qmx_DoScaleRect(obj, 0.2, { 2, 3, 4 })" },
        { "scale", "Qmx_GameAPI.Qmx_DoScale(obj, 0.2, { 2, 3, 4 })" },
        { "rotate", "Qmx_GameAPI.Qmx_DoRotate(obj, 0.2, { 0, 90, 0 })" },
        { "rotateY", "Qmx_GameAPI.Qmx_DoRotate_Y(obj, 0.2, 60)" },
        { "rotateZ", "Qmx_GameAPI.Qmx_DoRotate_Z(obj, 0.2, 60)" },
        { "rotateAdd", "Qmx_GameAPI.Qmx_DoRotateAdd(obj, 0.2, { 0, 0, 200 })" },
        { "shake", "Qmx_GameAPI.Qmx_DoShake_Pos(t, 0.2, { 1, 1, 0 }, 20, 90, false)" },
        { "shake", "Qmx_GameAPI.Qmx_DoShake_Rot(t, 0.2, { 1, 1, 0 }, 20, 90, false)" },
        { "fade", "Qmx_GameAPI.Qmx_DoFade_Image(t, 0.25, 0.2)" },
    };

    /// <summary>
    /// Moves end on a world position and "local" on a local one. The axis calls add their distance
    /// to the local start, so 1 + 2 = 3 on the chosen axis while the other two stay at 1. A shake
    /// has to end exactly where it began.
    /// </summary>
    private bool AtEnd(string kind) => kind switch
    {
        "move" => Near(new Vector3(4, 5, 6), T.Position),
        "axisX" => T.LocalPosition == new Vector3(3, 1, 1),
        "axisY" => T.LocalPosition == new Vector3(1, 3, 1),
        "axisZ" => T.LocalPosition == new Vector3(1, 1, 3),
        "local" => T.LocalPosition == new Vector3(7, 8, 9),
        "scale" => T.LocalScale == new Vector3(2, 3, 4),
        "rotate" => Turned(new Vector3(0, 90, 0), T.Rotation),
        // The x (and z) of the world position (1, 11, 1) are taken as angles.
        "rotateY" => Turned(new Vector3(1, 60, 1), T.Rotation),
        "rotateZ" => Turned(new Vector3(1, 11, 60), T.Rotation),
        "rotateAdd" => Turned(new Vector3(0, 0, 200), T.LocalRotation),
        "shake" => T.LocalPosition == new Vector3(1, 1, 1) && T.LocalRotation == Quaternion.Identity,
        "fade" => _obj.GetComponent<Image>()!.Color.A == 0.25f,
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_tween_ends_on_its_value_at_its_duration_and_not_before(string kind, string lua)
    {
        var start = (T.Position, T.Rotation, T.LocalScale);
        _table.Run(lua);
        bool moved = false;
        // Nine frames are 0.18 s, one short of the duration.
        for (int i = 0; i < 9; i++)
        {
            _table.Step();
            // Position, rotation and scale do not change in a fade, so the alpha is watched as
            // well.
            moved |= (T.Position, T.Rotation, T.LocalScale) != start || _obj.GetComponent<Image>()!.Color.A != 1;
            // A shake's end state is also its start, so it may pass through it on the way; for
            // shakes the check that something moved has to do.
            if (kind != "shake")
                Assert.False(AtEnd(kind), $"{kind} ended after {i + 1} frames");
        }
        Assert.True(moved, "nothing moved");
        // The tenth frame reaches 0.2 s, where the value must be final and the tween gone from the
        // active list.
        _table.Step();
        Assert.True(AtEnd(kind), $"{kind}: position {T.Position}, angles {T.EulerAngles}, scale {T.LocalScale}");
        Assert.Equal(0, _table.World.Tweens.ActiveCount);
    }

    [Fact]
    public void The_path_passes_its_offset_points_and_the_jump_rises()
    {
        // From (1, 11, 1) to (9, 11, 1) with offset (0, 4, 0): up to (1, 15, 1), across to (9, 15, 1), down.
        _table.Run("Qmx_GameAPI.Qmx_DoMove2(obj, 1, { 9, 11, 1 }, { 0, 4, 0 })");
        float highest = 0;
        for (int i = 0; i < 50; i++) { _table.Step(); highest = Math.Max(highest, T.Position.Y); }
        // The frames sample the path and may miss the exact corner at 15, hence the room below;
        // the little above is for rounding.
        Assert.InRange(highest, 14.9f, 15.01f);
        Assert.True(Near(new Vector3(9, 11, 1), T.Position));

        _table.Run("Qmx_GameAPI.Qmx_DoMove2(obj, 1, { 1, 11, 1 })");
        highest = 0;
        for (int i = 0; i < 50; i++) { _table.Step(); highest = Math.Max(highest, T.Position.Y); }
        // Without offset points the call jumps, so the top is 11 + 2 = 13. The lower limit allows
        // for the peak falling between two frames.
        Assert.InRange(highest, 12.5f, 13.01f); // a jump of height 2
    }

    [Fact]
    public void Text_fades_too()
    {
        var label = SceneObject.CreateUI("Label").AddComponent<Text>();
        _table.Lua.Host.SetGlobal("label", label.Transform);
        _table.Run("Qmx_GameAPI.Qmx_DoFade_Text(label, 0, 0.1)");
        _table.Step(5);
        Assert.Equal(0, label.Color.A);
        // The piece has an Image but no Text. Its alpha staying at 1 shows that the text call does
        // not fall back to the image.
        _table.Run("Qmx_GameAPI.Qmx_DoFade_Text(t, 0, 0.1)"); // no text there: nothing
        _table.Step(5);
        Assert.Equal(1, _obj.GetComponent<Image>()!.Color.A);
    }

    [Fact]
    public void An_unknown_axis_logs_and_moves_nothing()
    {
        using var log = new LogLines();
        _table.Run("Qmx_GameAPI.Qmx_DoMove_Axis(obj, 0.2, 2, 'W')");
        // Twice the duration, so a tween started by mistake would have finished and shown.
        _table.Step(20);
        Assert.Contains("type is error", log.Messages);
        Assert.Equal(new Vector3(1, 1, 1), T.LocalPosition);
        Assert.Equal(0, _table.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_stops_the_objects_tweens_where_they_stand()
    {
        _table.Run("Qmx_GameAPI.Qmx_DoMove(obj, 1, { 11, 11, 1 })");
        _table.Run("Qmx_GameAPI.Qmx_DoScale(obj, 1, { 3, 3, 3 })");
        _table.Step(10);
        _table.Run("Qmx_GameAPI.Qmx_DoKill(obj)");
        // Read after the kill, so the check is that nothing moves from here on, whatever point the
        // tweens had reached.
        var (p, s) = (T.Position, T.LocalScale);
        // Ten of the fifty frames have run; sixty more go well past the time both tweens would
        // have needed.
        _table.Step(60);
        Assert.Equal(p, T.Position);
        Assert.Equal(s, T.LocalScale);
        Assert.Equal(0, _table.World.Tweens.ActiveCount);
    }

    [Fact]
    public void The_button_press_dips_and_comes_back()
    {
        _table.Run("Qmx_GameAPI.Qmx_PlayBtnAnim(obj)");
        _table.Step(10);
        // Ten frames are the 0.2 s of the dip, which leaves z alone.
        Assert.Equal(new Vector3(0.9f, 0.9f, 1), T.LocalScale);
        // The way back takes 0.15 s, so the whole lasts 0.35 s, or 17.5 frames. It is still under
        // way after frame 17 and done at frame 18.
        _table.Step(7);
        Assert.NotEqual(Vector3.One, T.LocalScale);
        _table.Step(1); // 0.2 + 0.15 s
        Assert.Equal(Vector3.One, T.LocalScale);
    }

    [Fact]
    public void Gathered_chips_move_under_their_row_at_unit_scale()
    {
        var pot = new SceneObject("Pot");
        pot.Transform.LocalPosition = new Vector3(100, 50, 0);
        pot.Transform.LocalScale = new Vector3(2, 2, 2);
        _table.Lua.Host.SetGlobal("pot", pot.Transform);
        // A scale other than 1, so that the reset to unit scale is visible. Parent and scale are
        // checked before any step because the call sets them at once.
        T.LocalScale = new Vector3(5, 5, 5);
        _table.Run("Qmx_GameAPI.Qmx_DoMoveAni(3, 10, obj, 0.2, pot)");
        Assert.Same(pot.Transform, T.Parent);
        Assert.Equal(Vector3.One, T.LocalScale);
        _table.Step(10);
        // The pot's own position is used as the local goal, with 2 * 10 added on x: (120, 50, 0).
        Assert.Equal(new Vector3(2 * 10 + 100, 50, 0), T.LocalPosition);
    }

    [Fact]
    public void Coins_land_on_a_whole_spot_of_the_pot()
    {
        var pot = new SceneObject("Pot");
        _table.Lua.Host.SetGlobal("pot", pot);
        // The arguments do not fix the landing spot, so the range is tried over twenty rounds.
        for (int round = 0; round < 20; round++)
        {
            // Takes the piece out of the pot again; otherwise the parent check would pass from the
            // second round on without the call doing anything.
            T.SetParent(null, true);
            _table.Run("Qmx_GameAPI.Qmx_DoMoveMoney(obj, pot, 0.1)");
            Assert.Same(pot.Transform, T.Parent);
            _table.Step(5);
            var p = T.LocalPosition;
            Assert.InRange(p.X, -73, 118);
            Assert.InRange(p.Y, -32, 23);
            Assert.Equal(0, p.Z);
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
        }
    }

    [Fact]
    public void Flying_gold_takes_the_world_position_of_its_goal_as_a_local_one()
    {
        var purse = new SceneObject("Purse");
        purse.Transform.LocalPosition = new Vector3(30, 40, 0);
        _table.Lua.Host.SetGlobal("purse", purse);
        _table.Run("Qmx_GameAPI.Qmx_FlyGold(obj, purse, 0.2)");
        // The new parent is set by the call itself, before the flight starts.
        Assert.Same(purse.Transform, T.Parent);
        _table.Step(10);
        Assert.Equal(new Vector3(30, 40, 0), T.LocalPosition); // so it lands at (60, 80, 0) in the world
    }

    [Fact]
    public void The_camera_push_in_turns_back_a_wait_after_the_call_while_still_moving()
    {
        var cameraObject = new SceneObject("Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.LocalPosition = new Vector3(0, 5, -10);
        _table.Step(); // the camera's place is captured before its first frame
        var start = cameraObject.Transform.Position;

        // Push in for 0.5 s by 2 units, and turn back 0.2 s after the call. The return therefore
        // starts before the push is over, and the camera never gets from -10 to -8.
        _table.Run("Qmx_GameAPI.Qmx_DoCameraNear(0.5, 2, 0.2)");
        float deepest = float.MinValue;
        // Ten frames bring the time to 0.2 s. The largest z is kept, since the camera moves
        // towards higher z.
        for (int i = 0; i < 10; i++) { _table.Step(); deepest = Math.Max(deepest, cameraObject.Transform.Position.Z); }
        // At 0.2 s the 0.5 s push-in is 64 % of the way (eased): part way in, the whole way being -8.
        Assert.True(deepest > -8.8f && deepest < -8.6f, $"pushed to z {deepest}");
        _table.Step(2);
        Assert.True(cameraObject.Transform.Position.Z < deepest, "it has not turned back");
        // Together 10 + 2 + 24 = 36 frames, or 0.72 s, just past the 0.7 s the call needs.
        _table.Step(24); // 0.2 + 0.5 s after the call, and a little
        Assert.True(Near(start, cameraObject.Transform.Position));
        Assert.Equal(0, _table.World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_piece_destroyed_mid_tween_ends_it_quietly()
    {
        using var log = new LogLines();
        _table.Run("Qmx_GameAPI.Qmx_DoMove(obj, 1, { 5, 5, 5 })");
        // Three different tweens run on the piece, so that moving, scaling and fading each meet
        // the destroyed object.
        _table.Run("Qmx_GameAPI.Qmx_PlayBtnAnim(obj)");
        _table.Run("Qmx_GameAPI.Qmx_DoFade_Image(t, 0, 1)");
        _table.Step(3);
        SceneObject.Destroy(_obj);
        // Sixty frames go past the one-second durations, so a tween that survived would have had
        // to touch the dead object.
        _table.Step(60);
        Assert.Equal(0, _table.World.Tweens.ActiveCount);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        // The Lua global still refers to the destroyed piece, as a script's variable would.
        _table.Run("Qmx_GameAPI.Qmx_DoMove(obj, 1, { 5, 5, 5 })"); // a dead object: nothing
        Assert.Equal(0, _table.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_follow_the_games_time_scale()
    {
        // At half speed a frame advances the game by 0.01 s, so the 0.2 s move takes twenty
        // frames. After nineteen it must still be short of its goal.
        _table.World.Time.TimeScale = 0.5;
        _table.Run("Qmx_GameAPI.Qmx_DoMove(obj, 0.2, { 4, 5, 6 })");
        _table.Step(19);
        Assert.False(Near(new Vector3(4, 5, 6), T.Position));
        _table.Step(1);
        Assert.True(Near(new Vector3(4, 5, 6), T.Position));
    }
}
