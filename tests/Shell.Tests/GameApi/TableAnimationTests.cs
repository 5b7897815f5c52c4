/*
 * Plays clip, state and dice animations through the Lua game API and compares scales, positions
 * and frame numbers after a counted number of steps. Make puts a template's instance in the scene
 * and in a Lua global, the script starts the animation, and stepping the stage moves it on. A step
 * is 0.02 s, so 50 steps make a second, and the expected values follow from that and the pace.
 */
using Qmx.Engine;
using Qmx.Engine.Animation;
using Qmx.Shell.Bundles;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.GameApi;

/// <summary>Clip and state animations and the 2D dice, called from Lua on clips the Bundler packed.</summary>
public sealed class TableAnimationTests : IDisposable
{
    private readonly TableStage _table = new();

    public void Dispose() => _table.Dispose();

    /// <summary>
    /// Instantiates a packed template without a parent and publishes it under the given Lua name,
    /// so that scripts and assertions work on the same object.
    /// </summary>
    private SceneObject Make(string template, string global)
    {
        var obj = ((TemplateAsset)Qmx_ResTools_888.Qmx_Load_888("table/" + template)!).Instantiate(null);
        _table.Lua.Host.SetGlobal(global, obj);
        return obj;
    }

    [Fact]
    public void A_clip_plays_at_twice_its_pace_and_a_playing_one_is_not_restarted()
    {
        var popper = Make("Popper", "popper");
        _table.Run("Qmx_GameAPI.Qmx_PlayAnim(popper, 'pop')"); // scale x from 1 to 3 over 1 s
        // The clip is at 0.4, so the scale is 1 + 2 * 0.4 = 1.8.
        _table.Step(10); // 0.2 s plays 0.4 s of the clip
        Assert.Equal(1.8f, popper.Transform.LocalScale.X, 3);
        _table.Run("Qmx_GameAPI.Qmx_PlayAnim(popper, 'pop')"); // still playing: ignored
        // Step 24 puts the clip at 0.96 s, just short of its end. Had the second call restarted
        // it, it would still be playing after the next step too.
        _table.Step(14);
        var player = popper.GetComponent<ClipPlayer>()!;
        Assert.True(player.IsPlaying);
        _table.Step(1); // 0.5 s
        Assert.False(player.IsPlaying);
        Assert.Equal(3f, popper.Transform.LocalScale.X, 3);

        _table.Run("Qmx_GameAPI.Qmx_PlayAnim(popper, 'pop')"); // ended: plays again from the start
        // No step has run since the call, so starting a clip must apply its first frame at once.
        Assert.Equal(1f, popper.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_idle_form_plays_at_the_clips_own_pace()
    {
        var popper = Make("Popper", "popper");
        _table.Run("Qmx_GameAPI.Qmx_PlayAnimIdle(popper, 'pop')");
        _table.Step(25);
        Assert.Equal(2f, popper.Transform.LocalScale.X, 3);
        _table.Step(25);
        Assert.False(popper.GetComponent<ClipPlayer>()!.IsPlaying);
        Assert.Equal(3f, popper.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Unknown_clips_and_objects_without_a_player_are_warnings()
    {
        using var log = new LogLines();
        var popper = Make("Popper", "popper");
        Make("Chip", "chip");
        _table.Run("Qmx_GameAPI.Qmx_PlayAnim(popper, 'nothing')");
        _table.Run("Qmx_GameAPI.Qmx_PlayAnim(chip, 'pop')");
        _table.Run("Qmx_GameAPI.Qmx_PlayAnimtor(chip, 'deal', 1, 0)");
        // A nil object must not raise a script error, or this line would end the test before the
        // warnings are read.
        _table.Run("Qmx_GameAPI.Qmx_PlayAnim(nil, 'pop')");
        var warnings = log.At(LogLevel.Warning).ToArray();
        Assert.Contains(warnings, w => w.Contains("no clip \"nothing\""));
        Assert.Contains(warnings, w => w.Contains("Qmx_PlayAnim: \"Chip\" has no clip animation"));
        Assert.Contains(warnings, w => w.Contains("Qmx_PlayAnimtor: \"Chip\" has no state animation"));
    }

    [Fact]
    public void A_state_restarts_at_the_given_point_with_its_pace_and_moves_on_at_its_end()
    {
        var dealer = Make("Dealer", "dealer");
        var states = dealer.GetComponent<StatePlayer>()!;
        // The first number is the pace and the second the starting point as a share of the clip,
        // which the next two assertions tell apart by their effects.
        _table.Run("Qmx_GameAPI.Qmx_PlayAnimtor(dealer, 'deal', 0.5, 0.5)");
        Assert.Equal("deal", states.CurrentState);
        Assert.Equal(2f, dealer.Transform.LocalScale.X, 3); // half way through: scale 2
        Assert.Equal(0.5f, states.GetFloat("speed"));
        // 25 steps are 0.5 s, at half pace 0.25 s of clip: from 0.5 to 0.75, scale 1 + 2 * 0.75 =
        // 2.5.
        _table.Step(25); // at half pace the remaining half second of clip takes a second
        Assert.Equal(2.5f, dealer.Transform.LocalScale.X, 2);
        Assert.Equal("deal", states.CurrentState);
        _table.Step(25);
        Assert.Equal("idle", states.CurrentState);
        Assert.Equal(3f, dealer.Transform.LocalScale.X, 3);
        _table.Step(50); // the looping idle state lifts the hat, pace 1 (it names no parameter)
        Assert.Equal(5f, dealer.Transform.Find("Hat")!.LocalPosition.Y, 1);
        Assert.True(states.IsPlaying);

        // With pace 0 the state stays at a quarter of the clip, scale 1 + 2 * 0.25 = 1.5, however
        // many steps run.
        _table.Run("Qmx_GameAPI.Qmx_PlayAnimtor(dealer, 'deal', 0, 0.25)");
        _table.Step(30);
        Assert.Equal("deal", states.CurrentState); // pace 0: it holds
        Assert.Equal(1.5f, dealer.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// A face's last frame is (face - 1) * 4: 6 gives 20, 3 gives 8. The roll starts three frames
    /// above it and counts down.
    /// </summary>
    [Theory]
    [InlineData(6, 1, 20, 0)]
    [InlineData(1, 6, 0, 20)]
    [InlineData(3, 4, 8, 12)]
    public void The_2d_dice_count_down_to_their_faces(int n1, int n2, int end1, int end2)
    {
        _table.Run($"Qmx_GameAPI.Qmx_AnimSazhi({n1}, {n2})");
        var effect = Qmx_UIAPI.Qmx_FindCanvasChild("AnimSazhi")!;
        var dice = effect.SceneObject.GetComponentsInChildren<AnimImage>();
        Assert.Equal(2, dice.Length);
        var seen = new List<int> { dice[0].Frame };
        Assert.Equal(end1 + 3, dice[0].Frame);
        Assert.Equal(end2 + 3, dice[1].Frame);
        for (int i = 0; i < 20; i++)
        {
            _table.Step();
            // Records a frame only when it changes, so the steps spent on one frame collapse while
            // a skipped or repeated frame would still show in the list.
            if (seen[^1] != dice[0].Frame) seen.Add(dice[0].Frame);
        }
        Assert.Equal([end1 + 3, end1 + 2, end1 + 1, end1], seen);
        Assert.Equal(end2, dice[1].Frame);
        Assert.False(dice[0].IsPlaying);
        var frames = dice[0].SceneObject.Transform.GetChild(0).SceneObject.GetComponent<ImageList>()!;
        // The picture shown must be the very sprite in the list at the final index, not just a
        // matching frame number.
        Assert.Same(frames.items[end1], dice[0].img!.Sprite);
    }
}
