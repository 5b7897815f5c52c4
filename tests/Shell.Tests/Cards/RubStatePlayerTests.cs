/*
 * Runs `RubPoker` on an animation made in code instead of a card opened from the stage: a root
 * with the rub and a child whose `StatePlayer` has a "Rub" and a "Turn" state. `Build` wires these
 * up and steps the world once; the test then presses through `ScriptedInput` and steps the world
 * by hand. A swipe sets the time of the "Rub" clip, and from four fifths on the "Turn" clip plays
 * by itself and the script is called.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Animation;
using Qmx.Engine.Assets;
using Qmx.Shell.Cards;
using Qmx.Shell.Tests.Bundles;

namespace Qmx.Shell.Tests.Cards;

/// <summary>A rubbing card animated by the engine's state player: the rub sets the clip's time, the turn plays on its own.</summary>
public sealed class RubStatePlayerTests : IDisposable
{
    private readonly World _world = World.CreateHeadless();
    private readonly RecordingScripts _scripts = new();

    public RubStatePlayerTests()
    {
        // The screen size fixes the rub's bounds: at this height the span runs from y = 50 over
        // 600 pixels.
        _world.Device.ScreenWidth = 1280;
        _world.Device.ScreenHeight = 720;
    }

    public void Dispose()
    {
        _scripts.Dispose();
        _world.Dispose();
    }

    private (RubPoker Rub, StatePlayer Player, Transform Card) Build()
    {
        var root = new SceneObject("Rubbed");
        var rub = root.AddComponent<RubPoker>();
        rub.FunName = "OnRubbed";
        var card = new SceneObject("Card", root.Transform);
        var player = card.AddComponent<StatePlayer>();
        // "Rub" lifts the card by 100 over a second; "Turn" narrows it to nothing in 0.3 s.
        var lift = new AnimationClip("rub", 1, [new AnimationCurve("", "localPosition.y", [new Keyframe(0, 0), new Keyframe(1, 100)])]);
        var turn = new AnimationClip("turn", 0.3f, [new AnimationCurve("", "localScale.x", [new Keyframe(0, 1), new Keyframe(0.3f, 0)])]);
        player.states =
        [
            new PlayerState { name = "Rub", clip = lift, speedParameter = "speed" },
            new PlayerState { name = "Turn", clip = turn },
        ];
        player.defaultState = "Rub";
        // The first step lets the components start, after which `rub.animator` is set although
        // nothing here assigns it.
        _world.Step(0.02);
        return (rub, player, card.Transform);
    }

    [Fact]
    public void The_swipe_sets_the_clips_time_and_the_turn_plays_through()
    {
        var (rub, player, card) = Build();
        Assert.IsType<StatePlayerCardAnimator>(rub.animator);
        var input = _world.ScriptedInput;
        for (int i = 0; i <= 10; i++)
        {
            input.Press(640, 100 + 20 * i);   // up to y = 300: (300 - 50) / 600 of the span
            _world.Step(0.02);
        }
        Assert.Equal("Rub", player.CurrentState);
        // The player stands still during the rub, as the swipe and not the clock sets the clip's
        // time. At y = 300 that is 250 / 600 of the clip, a lift of about 41.7.
        Assert.False(player.IsPlaying);
        Assert.Equal(250 / 600f * 100, card.LocalPosition.Y, 1);
        for (int i = 0; i <= 10; i++)
        {
            // Ends at y = 550, where 500 / 600 is about 0.83 and so past the turning point.
            input.Press(640, 300 + 25 * i);
            _world.Step(0.02);
        }
        Assert.True(rub.isTurned);
        Assert.Equal("Turn", player.CurrentState);
        // Twenty frames are 0.4 s, more than the 0.3 s turn, so the width has reached zero and the
        // script has been called.
        for (int i = 0; i < 20; i++)
            _world.Step(0.02);
        Assert.Equal(0, card.LocalScale.X, 2);
        Assert.Equal(["OnRubbed"], _scripts.Calls.Select(c => c.Name));
    }
}
