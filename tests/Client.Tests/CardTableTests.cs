/*
 * Plays the demo hall's card table from the lobby onwards, without a window. The constructor
 * starts a demo server, boots a hall against it and clicks through to the table, so a test begins
 * with the table already open. A test then picks a station by its tab, drags across the card and
 * reads the result text that the hall's script fills in. Game time moves only when the world is
 * stepped, so input has to be followed by frames before its effect can be checked.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Cards;

namespace Qmx.Client.Tests;

/// <summary>
/// The demo hall's card table, reached from the lobby's button and played headless through the event
/// system: each effect revealed on its card, with the hall's own Lua telling what was revealed.
/// </summary>
public sealed class CardTableTests : IDisposable
{
    private readonly DemoServer _server = DemoServer.Start(); // the embedded demo server the hall logs in to
    private readonly BootFixture _hall;

    public CardTableTests()
    {
        _hall = BootFixture.DemoHall().PlayingOn(_server.Port);
        _hall.Boot();
        StepUntil(() => _hall.Find("lobby/CardTable") is { SceneObject.ActiveInHierarchy: true });
        Click(_hall.Find("lobby/CardTable")!);
        StepUntil(() => _hall.Find("cardtable") is { SceneObject.ActiveInHierarchy: true });
    }

    /// <summary>
    /// The hall goes first, because it is logged in to the server, which stays up until its client
    /// is gone.
    /// </summary>
    public void Dispose()
    {
        _hall.Dispose();
        _server.Dispose();
    }

    private World World => _hall.World!;
    /// <summary>
    /// Looked up afresh at each read, so a wait on it sees the text of the latest frame.
    /// </summary>
    private string Result => _hall.Find("cardtable/Result")!.GetComponent<Text>()!.Content;

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Step(1.0 / 60);
    }

    /// <summary>
    /// Each turn is one frame of 1/60 second of game time, but the limit is wall-clock time,
    /// because the server answers in real time. The short sleep leaves it room to do so, and the
    /// deadline turns a hall that is stuck into a failed test instead of an endless loop.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        var deadline = Environment.TickCount64 + 60000; // a generous bound for a loaded machine
        while (!done())
        {
            Assert.True(Environment.TickCount64 < deadline, "the hall did not get there in time");
            World.Step(1.0 / 60);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their mean is the middle: (100, 50) and (300,
    /// 150) give (200, 100). The result is used directly as a pointer position.
    /// </summary>
    private static Vector2 Centre(Transform t)
    {
        var c = ((RectTransform)t).GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    private void Click(Transform target)
    {
        var at = Centre(target);
        World.ScriptedInput.Click(at.X, at.Y);
        Step(2);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in even steps one frame apart, then lets go.</summary>
    private void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        var input = World.ScriptedInput;
        input.Press(from.X, from.Y);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            // The button went down at the start point, so the loop begins at 1: with ten steps the
            // first move covers a tenth of the way and the last lands exactly on the end. Without
            // the cast, whole-number division would give 0 until the last step.
            var p = Vector2.Lerp(from, to, i / (float)steps);
            input.Press(p.X, p.Y);
            Step();
        }
        // Without a release the button stays down, so the caller can check the card while it is
        // still held.
        if (release)
        {
            input.Release();
            Step();
        }
    }

    /// <summary>
    /// Opens a station through its tab and checks that the other four cards are switched off. The
    /// result must be empty at this point, so that any text seen later can only come from this
    /// station's own reveal.
    /// </summary>
    private Transform Station(string name)
    {
        Click(_hall.Find("cardtable/Tabs/" + name)!);
        var card = _hall.Find($"cardtable/{name}Card")!;
        Assert.True(card.SceneObject.ActiveInHierarchy);
        foreach (var other in new[] { "Peel", "Squeeze", "Free", "Rub", "Bend" }.Where(n => n != name))
            Assert.False(_hall.Find($"cardtable/{other}Card")!.SceneObject.ActiveSelf);
        Assert.Equal("", Result);
        return card;
    }

    [Fact]
    public void Each_effect_reveals_its_card_and_the_script_says_which_card_it_was()
    {
        var peel = Station("Peel");
        var centre = Centre(peel);
        // From 110 right of the centre to 80 left of it, 190 in all. The result is waited for, as
        // it need not be there in the frame of the release.
        Drag(centre + new Vector2(110, 0), centre + new Vector2(-80, 0));
        StepUntil(() => Result != "");
        Assert.StartsWith("Revealed: ", Result);
        Assert.False(peel.GetComponent<Poker>()!.interactable);

        var squeeze = Station("Squeeze");
        centre = Centre(squeeze);
        // The y axis counts upward here: the drag starts 160 below the centre and ends 120 above
        // it.
        Drag(centre + new Vector2(0, -160), centre + new Vector2(0, 120));
        Assert.Equal("Revealed: ace of hearts", Result);
        Assert.True(_hall.Find("cardtable/SqueezeCard/EndBottom")!.SceneObject.ActiveSelf);

        var free = Station("Free");
        centre = Centre(free);
        Drag(centre + new Vector2(-100, -100), centre + new Vector2(40, 40));
        Assert.Equal("Revealed: queen of diamonds", Result);

        Station("Rub");
        Drag(new Vector2(640, 200), new Vector2(640, 600), release: false);
        World.ScriptedInput.Release();
        // Half a second of frames, so that the turn is over before the result is read.
        Step(30);
        Assert.Equal("Revealed: ten of clubs", Result);

        var bend = Station("Bend");
        // 640 is half of a 1280-wide screen. At one bend unit per tenth of the width that makes 5,
        // well past the end value of 3, so the card has reached its end while the button is still
        // down.
        Drag(new Vector2(300, 360), new Vector2(300 + 640, 360), release: false);
        var card = bend.Find("Mesh")!.GetComponent<Qmx_CreatCard>()!;
        Assert.True(card.m_End);
        // The script handed over real textures by key: the back to bend, the face to reveal.
        Assert.Equal("card_back", card.t!.Name);
        Assert.NotNull(card.t2);
        Assert.Same(card.t, card.m_Material!.MainTexture);
        World.ScriptedInput.Release();
        Step(40);
        Assert.StartsWith("Revealed: ", Result);

        Assert.Empty(_hall.Errors);
    }

    [Fact]
    public void Deal_again_brings_a_fresh_card_on_the_same_station_and_back_returns_to_the_lobby()
    {
        var free = Station("Free");
        var centre = Centre(free);
        Drag(centre + new Vector2(-100, -100), centre + new Vector2(40, 40));
        Assert.False(free.Find("BackMask")!.SceneObject.ActiveSelf);

        Click(_hall.Find("cardtable/Again")!);
        Step(2);
        // The path is the same but the object must be another one, so the card has to be found
        // again; the earlier reference still points at the old card.
        var again = _hall.Find("cardtable/FreeCard")!;
        Assert.NotSame(free, again);
        Assert.True(again.SceneObject.ActiveInHierarchy);
        Assert.True(again.Find("BackMask")!.SceneObject.ActiveSelf);
        Assert.Equal("", Result);

        Click(_hall.Find("cardtable/Back")!);
        Step(2);
        // The table must be gone from the scene, not just hidden, while the lobby is shown again.
        Assert.Null(_hall.Find("cardtable"));
        Assert.True(_hall.Find("lobby")!.SceneObject.ActiveInHierarchy);
        Assert.Empty(_hall.Errors);
    }
}
