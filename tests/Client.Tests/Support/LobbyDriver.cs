using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Client.Tests.Support;

/// <summary>
/// The demo hall booted headless, driven as a player would: clicks and drags through the event
/// system at the centre of a node, and steps until the screen gets somewhere. Errors the scripts
/// or the shell log in its world are collected for the test to check.
/// </summary>
public sealed class LobbyDriver : IDisposable
{
    private readonly BootFixture _hall;

    /// <param name="serverPort">The loopback port of the game server the hall plays on.</param>
    /// <param name="onWorld">Settings for the hall's world, given as it is made (a service's address, say).</param>
    /// <param name="audio">The sound device the hall plays through (the headless one when none is given).</param>
    public LobbyDriver(int serverPort, Action<World>? onWorld = null, Qmx.Engine.Audio.IAudioDevice? audio = null)
    {
        _hall = BootFixture.DemoHall().PlayingOn(serverPort);
        _hall.OnWorld = onWorld;
        _hall.Audio = audio;
        _hall.Boot();
    }

    public World World => _hall.World!;

    /// <summary>Steps until the guest is logged in and the room list shows its first row.</summary>
    public void WaitForRooms() =>
        StepUntil(() => Text("lobby/Top/Name").StartsWith("Guest ", StringComparison.Ordinal) && Find("lobby/Rooms/Viewport/Content/Scroll00") is not null,
            "the lobby filled");

    public Transform? Find(string path) => _hall.Find(path);

    public bool Active(string path) => Find(path) is { SceneObject.ActiveInHierarchy: true };

    public string Text(string path) => Find(path)?.SceneObject.GetComponent<Text>()?.Content ?? "";

    public (float X, float Y) Centre(string path) => Centre(Find(path) ?? throw new InvalidOperationException($"no {path}"));

    private static (float X, float Y) Centre(Transform t)
    {
        var c = ((RectTransform)t).GetWorldCorners();
        return ((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    /// <summary>A horizontal bar's left edge, middle height and width in screen pixels.</summary>
    public (float Left, float Y, float Width) Bar(string path)
    {
        var c = ((RectTransform)(Find(path) ?? throw new InvalidOperationException($"no {path}"))).GetWorldCorners();
        return (c[0].X, (c[0].Y + c[2].Y) / 2, c[2].X - c[0].X);
    }

    /// <summary>The number the digit sprites under <paramref name="path"/> spell, leading digit first ("" when none shows).</summary>
    public string DigitsShown(string path)
    {
        var node = Find(path)!;
        string digits = "";
        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            var image = node.Find("D" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))!.SceneObject.GetComponent<Image>()!;
            if (image.Enabled && image.Sprite is { } sprite)
                digits += Path.GetFileNameWithoutExtension(sprite.Name)[^1];
        }
        return digits;
    }

    public void Click(string path) => Click(Find(path) ?? throw new InvalidOperationException($"no {path} to click"));

    public void Click(Transform target)
    {
        var (x, y) = Centre(target);
        World.ScriptedInput.Click(x, y);
        Step(2);
    }

    /// <summary>A click at a fraction of the way along a horizontal bar.</summary>
    public void ClickAt(string path, float along)
    {
        var (left, y, width) = Bar(path);
        World.ScriptedInput.Click(left + width * along, y);
        Step(2);
    }

    /// <summary>A press, a move in twelve steps a frame apart, and a release.</summary>
    public void Drag(float x0, float y0, float x1, float y1)
    {
        var input = World.ScriptedInput;
        input.Press(x0, y0);
        Step();
        for (int i = 1; i <= 12; i++)
        {
            input.MoveTo(x0 + (x1 - x0) * i / 12, y0 + (y1 - y0) * i / 12);
            Step();
        }
        input.Release();
        Step(2);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Step(1.0 / 60);
    }

    public void StepUntil(Func<bool> done, string what)
    {
        var deadline = Environment.TickCount64 + 60000; // a generous bound for a loaded machine
        while (!done())
        {
            Assert.True(Environment.TickCount64 < deadline, $"the hall did not get there in time: {what}");
            World.Step(1.0 / 60);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// As <see cref="StepUntil"/>, but a frame's worth of real time apart: for waits on the server's
    /// own clock, which the hall's game time would otherwise outrun (its idle check among them).
    /// </summary>
    public void StepAtPaceUntil(Func<bool> done, string what)
    {
        var deadline = Environment.TickCount64 + 60000;
        while (!done())
        {
            Assert.True(Environment.TickCount64 < deadline, $"the hall did not get there in time: {what}");
            World.Step(1.0 / 60);
            Thread.Sleep(16);
        }
    }

    public void AssertNoErrors() => Assert.Empty(_hall.Errors);

    /// <summary>What the hall's world has logged since it was made.</summary>
    public IReadOnlyList<string> Logged => _hall.Logged;

    public void Dispose() => _hall.Dispose();
}
