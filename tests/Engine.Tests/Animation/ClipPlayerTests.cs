/*
 * Checks that animation clips move object properties over time, both through a player that is told
 * which clip to run and through one that passes between named states. The tests build a small
 * object tree, start playback, step the world with Frames and read the properties back. At 50
 * frames a second, 25 frames are half a second. Curves find their targets by child name, so the
 * trees must contain the names the clips use. Log entries are checked where a clip or a curve
 * target is missing.
 */
using System.Numerics;
using Qmx.Engine.Animation;
using Qmx.Engine.Assets;
using Qmx.Engine.Templates;
using Qmx.Engine.UI;

namespace Qmx.Engine.Tests.Animation;

/// <summary>The clip player and the state player on a stepped world (frames of 1/50 s).</summary>
public sealed class ClipPlayerTests : WorldTest
{
    /// <summary>
    /// Raises the child named Lid from 0 to 10 in one second, so y is ten times the clip time. The
    /// long asset name is deliberate: the tests play it as plain "rise".
    /// </summary>
    private static AnimationClip Rise(AnimationWrapMode mode = AnimationWrapMode.Once) =>
        new("table#rise.anim.json", 1, [new AnimationCurve("Lid", "localPosition.y", [new Keyframe(0, 0), new Keyframe(1, 10)])]) { WrapMode = mode };

    /// <summary>
    /// Builds the tree Rise expects. The default clip is set only when auto is true, so otherwise
    /// nothing moves until Play is called. Everything is assigned before the first frame runs.
    /// </summary>
    private (SceneObject Root, Transform Lid, ClipPlayer Player) Make(AnimationClip clip, bool auto = false)
    {
        var root = new SceneObject("Box");
        var lid = new SceneObject("Lid", root.Transform).Transform;
        var player = root.AddComponent<ClipPlayer>();
        player.playAutomatically = auto;
        player.clips = [clip];
        if (auto) player.clip = clip;
        return (root, lid, player);
    }

    /// <summary>
    /// After 1.5 s, Loop and PingPong both stand at clip time 0.5 and give 5. The row at 1.2 s
    /// tells them apart: PingPong is on its way back at 0.8 and gives 8, where Loop would give 2.
    /// Once and ClampForever both hold 10 but differ in whether they still count as playing.
    /// </summary>
    [Theory]
    [InlineData(AnimationWrapMode.Once, 1.5f, 10f, false)]
    [InlineData(AnimationWrapMode.ClampForever, 1.5f, 10f, true)]
    [InlineData(AnimationWrapMode.Loop, 1.5f, 5f, true)]
    [InlineData(AnimationWrapMode.PingPong, 1.5f, 5f, true)]
    [InlineData(AnimationWrapMode.PingPong, 1.2f, 8f, true)]
    public void Wrap_modes_decide_the_value_after_the_end_and_whether_it_plays_on(AnimationWrapMode mode, float seconds, float y, bool playing)
    {
        var (_, lid, player) = Make(Rise(mode));
        Assert.True(player.Play("rise"));
        // Rounds because 1.2f * 50 need not be exactly 60, and a plain cast could lose a frame.
        Frames((int)MathF.Round(seconds * 50));
        Assert.Equal(y, lid.LocalPosition.Y, 2);
        Assert.Equal(playing, player.IsPlaying);
    }

    [Fact]
    public void Clips_are_found_by_their_plain_name_and_the_default_plays_by_itself()
    {
        var clip = Rise();
        Assert.Equal("rise", ClipPlayer.ClipName(clip));
        var (_, lid, player) = Make(clip, auto: true);
        // No Play call: half a second of the default clip alone brings the lid to 5.
        Frames(25);
        Assert.Equal(5f, lid.LocalPosition.Y, 2);
        Assert.Same(clip, player.Current);
        Assert.False(player.Play("nothing"));
        Assert.Contains(Logged, e => e.Message.Contains("no clip \"nothing\""));
    }

    [Fact]
    public void Stopping_leaves_the_value_where_it_stands_and_a_negative_speed_plays_backwards()
    {
        var (_, lid, player) = Make(Rise());
        player.Play("rise");
        Frames(10);
        // Stops after 0.2 s, part of the way up, so a jump to either end would show.
        player.Stop();
        float at = lid.LocalPosition.Y;
        Frames(20);
        Assert.Equal(at, lid.LocalPosition.Y);

        player.Play("rise", -2);
        // Checked before any frame runs: backward play starts at the clip's end and Play applies
        // that value at once.
        Assert.Equal(10f, lid.LocalPosition.Y, 3);
        // Half a second at speed -2 covers the whole one-second clip, back to 0, where wrap mode
        // Once ends it.
        Frames(25);
        Assert.Equal(0f, lid.LocalPosition.Y, 3);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Curves_drive_scale_angles_colour_group_alpha_and_activity_and_name_what_they_miss()
    {
        var root = SceneObject.CreateUI("Panel");
        var image = root.AddComponent<Image>();
        var group = root.AddComponent<CanvasGroup>();
        var badge = SceneObject.CreateUI("Badge", root.Transform);
        // An empty path means the player's own object. The last two curves are meant to fail: one
        // names a child that does not exist, the other a property that nothing here has.
        var clip = new AnimationClip("show", 1,
        [
            new AnimationCurve("", "localScale.x", [new(0, 1), new(1, 2)]),
            new AnimationCurve("", "localEulerAngles.z", [new(0, 0), new(1, 90)]),
            new AnimationCurve("", "color.a", [new(0, 1), new(1, 0.5f)]),
            new AnimationCurve("", "alpha", [new(0, 0), new(1, 1)]),
            new AnimationCurve("Badge", "active", [new(0, 1), new(0.5f, 1), new(0.51f, 0)]),
            new AnimationCurve("Badge", "anchoredPosition.x", [new(0, 0), new(1, 40)]),
            new AnimationCurve("Nowhere", "localScale.x", [new(0, 1)]),
            new AnimationCurve("", "weight", [new(0, 1)]),
        ]);
        var player = root.AddComponent<ClipPlayer>();
        player.clips = [clip];
        player.Play("show");
        Frames(50);
        Assert.Equal(2f, root.Transform.LocalScale.X, 3);
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0.5f, image.Color.A, 3);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.False(badge.ActiveSelf);
        // The badge was switched off just after the middle of the clip, yet its position still
        // reaches the last key, so curves go on driving an inactive object.
        Assert.Equal(40f, badge.RectTransform!.AnchoredPosition.X, 3);
        // Both conditions apply to the same entry, so one warning must name both missing targets.
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("Nowhere:localScale.x") && e.Message.Contains(":weight"));
    }

    [Fact]
    public void States_move_on_at_their_end_scale_their_pace_by_a_parameter_and_loop()
    {
        var template = Template.Parse("""
            { "name": "Dealer", "transform": { }, "components": [ { "type": "StatePlayer", "defaultState": "deal" } ],
              "children": [ { "name": "Lid", "transform": { } } ] }
            """, "dealer");
        var dealer = template.Instantiate();
        var states = dealer.GetComponent<StatePlayer>()!;
        // Assigned before the first frame, because that is when the default state named in the
        // template is looked up and started.
        states.states =
        [
            new PlayerState { name = "deal", clip = Rise(), speedParameter = "speed", next = "idle" },
            new PlayerState { name = "idle", clip = Rise(), speed = 0.5f, loop = true },
        ];
        var lid = dealer.Transform.Find("Lid")!;
        // The state "deal" takes its pace from this parameter, so its one-second clip lasts 25
        // frames.
        states.SetFloat("speed", 2);
        Frames(1); // starts in its default state
        Assert.Equal("deal", states.CurrentState);
        Frames(25); // at twice the pace the second is over in half
        Assert.Equal("idle", states.CurrentState);
        Frames(50); // half pace: about half way after a second (the first frame ran its update too)
        Assert.InRange(lid.LocalPosition.Y, 4.8f, 5.2f);
        // Two seconds at half pace is one full pass of the clip, which carries "idle" over its end
        // and shows that it starts again.
        Frames(100);
        Assert.Equal("idle", states.CurrentState); // looping
        Assert.True(states.IsPlaying);
        Assert.False(states.Play("missing"));
    }
}
