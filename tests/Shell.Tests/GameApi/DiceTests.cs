/*
 * Drives a row of two dice through Lua calls to Qmx_GameAPI and checks where they come to rest and
 * when. The constructor creates the row and leaves it in the Lua global `dice`, which the test
 * scripts pass on. Time moves only by stepping, at 0.02 s a frame: setting a face takes 5 frames,
 * while a roll tumbles for 25, rests at 30 and counts as rolling until about 50. Results are read
 * from the dice transforms, the DieSpin on each die and the AnimSaiZhi on the row.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Shell.Components;

namespace Qmx.Shell.Tests.GameApi;

/// <summary>The 3D dice row driven from Lua through the game API forwarders, in a stepped world.</summary>
public sealed class DiceTests : IDisposable
{
    private readonly TableStage _table = new();

    public DiceTests() => _table.Run("dice = Qmx_UIAPI.Qmx_CreateItem('Dice', 'table/', nil).SceneObject");

    public void Dispose() => _table.Dispose();

    private SceneObject Dice => _table.World.Scene.Find("Dice")!;
    private Transform Die(int i) => Dice.Transform.GetChild(i);
    /// <summary>
    /// DieSpin stays on the die throughout; whether it is enabled tells tumbling from settling or
    /// rest.
    /// </summary>
    private bool Spinning(int i) => Die(i).SceneObject.GetComponent<DieSpin>()!.Enabled;

    /// <summary>
    /// Angles are in degrees; 5 is the face of an unturned die.
    /// </summary>
    public static TheoryData<int, Vector3> Faces => new()
    {
        { 1, new Vector3(90, 0, 0) }, { 2, new Vector3(180, 0, 0) }, { 3, new Vector3(0, 0, 90) },
        { 4, new Vector3(0, 0, 270) }, { 5, Vector3.Zero }, { 6, new Vector3(270, 0, 0) },
        { 0, Vector3.Zero }, { 7, Vector3.Zero }, // out of range: the face of 5
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void Setting_turns_each_die_to_its_face_in_a_tenth_of_a_second(int value, Vector3 angles)
    {
        // Both dice start askew, so that even face 5, which needs no rotation, has a turn to make
        // and the check for settling early means something.
        Die(0).EulerAngles = new Vector3(33, 10, 5);
        Die(1).EulerAngles = new Vector3(0, 200, 40);
        _table.Run($"Qmx_GameAPI.Qmx_SetSazhi3D(dice, {value}, {value})");
        _table.Step(4); // 0.08 s
        Assert.False(TableStage.SameRotation(angles, Die(0).Rotation), "settled early");
        _table.Step(1);
        Assert.True(TableStage.SameRotation(angles, Die(0).Rotation), $"{value}: {Die(0).EulerAngles}");
        Assert.True(TableStage.SameRotation(angles, Die(1).Rotation), $"{value}: {Die(1).EulerAngles}");
    }

    [Fact]
    public void One_and_six_settle_on_their_own_dice()
    {
        // Values go to the dice in child order: the first to child 0, the second to child 1.
        _table.Run("Qmx_GameAPI.Qmx_SetSazhi3D(dice, 1, 6)");
        _table.Step(5);
        Assert.True(TableStage.SameRotation(new Vector3(90, 0, 0), Die(0).Rotation));
        Assert.True(TableStage.SameRotation(new Vector3(270, 0, 0), Die(1).Rotation));
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    public void A_roll_tumbles_half_a_second_then_settles_on_the_given_faces(int value)
    {
        // Gives the two dice different faces in each case, e.g. 2 and 5, so swapped values would
        // fail.
        int other = 7 - value;
        _table.Run($"Qmx_GameAPI.Qmx_AnimSazhi3D(dice, {value}, {other})");
        _table.Step(1);
        Assert.True(Spinning(0) && Spinning(1));
        var tumbling = Die(0).Rotation;
        _table.Step(5);
        Assert.NotEqual(tumbling, Die(0).Rotation); // it turns while it tumbles
        var component = Dice.GetComponent<AnimSaiZhi>()!;
        Assert.True(component.IsRolling);

        // 1 + 5 + 19 = 25 frames, or 0.5 s.
        _table.Step(19); // 0.5 s: the settle starts
        Assert.False(Spinning(0) || Spinning(1));
        _table.Step(5);  // 0.6 s: at rest
        Assert.True(TableStage.SameRotation(AnimSaiZhi.FaceAngles(value), Die(0).Rotation), Die(0).EulerAngles.ToString());
        Assert.True(TableStage.SameRotation(AnimSaiZhi.FaceAngles(other), Die(1).Rotation), Die(1).EulerAngles.ToString());
        Assert.True(component.IsRolling); // the roll lasts a whole second
        // Brings the total to 51 frames, 1.02 s, just past the end of the roll.
        _table.Step(21);
        Assert.False(component.IsRolling);
        Assert.True(TableStage.SameRotation(AnimSaiZhi.FaceAngles(value), Die(0).Rotation));
    }

    [Fact]
    public void Fewer_values_than_dice_hide_the_rest()
    {
        _table.Run("Qmx_GameAPI.Qmx_AnimSazhi3DWithArr(dice, { 3 })");
        _table.Step(1);
        Assert.True(Die(0).SceneObject.ActiveSelf);
        Assert.False(Die(1).SceneObject.ActiveSelf);
        Assert.False(Spinning(1));
        // 41 frames in all, 0.82 s, well after the settle at 0.6 s.
        _table.Step(40);
        Assert.True(TableStage.SameRotation(new Vector3(0, 0, 90), Die(0).Rotation));

        // The die hidden by the shorter list comes back once there is a value for it.
        _table.Run("Qmx_GameAPI.Qmx_SetSazhi3DWithArr(dice, { 4, 2 })");
        _table.Step(5);
        Assert.True(Die(1).SceneObject.ActiveSelf);
        Assert.True(TableStage.SameRotation(new Vector3(180, 0, 0), Die(1).Rotation));
        // No frame is stepped before the check, so an empty list hides both dice within the call.
        _table.Run("Qmx_GameAPI.Qmx_SetSazhi3DWithArr(dice, { })");
        Assert.False(Die(0).SceneObject.ActiveSelf || Die(1).SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_new_roll_replaces_one_under_way()
    {
        _table.Run("Qmx_GameAPI.Qmx_AnimSazhi3D(dice, 1, 1)");
        _table.Step(20); // 0.4 s into the first roll
        _table.Run("Qmx_GameAPI.Qmx_AnimSazhi3D(dice, 2, 2)");
        // 0.6 s after the first roll began but only 0.2 s into the second, so the dice must still
        // be spinning. The next 20 frames bring the second roll to its own 0.6 s, at rest on 2.
        _table.Step(10); // the first roll would settle here, on 1
        Assert.True(Spinning(0));
        _table.Step(20);
        Assert.True(TableStage.SameRotation(new Vector3(180, 0, 0), Die(0).Rotation));
    }

    [Fact]
    public void A_missing_dice_row_is_a_warning_not_a_crash()
    {
        using var log = new LogLines();
        _table.Run("Qmx_GameAPI.Qmx_AnimSazhi3D(nil, 1, 2)");
        // The wheel is a valid object without dice, which gives a different warning from passing
        // nil.
        _table.Run("Qmx_GameAPI.Qmx_SetSazhi3D(Qmx_UIAPI.Qmx_CreateItem('Wheel', 'table/', nil).SceneObject, 1, 2)");
        Assert.Contains(log.At(LogLevel.Warning), m => m.Contains("Qmx_AnimSazhi3D"));
        Assert.Contains(log.At(LogLevel.Warning), m => m.Contains("has no dice row"));
    }
}
