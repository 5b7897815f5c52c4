using System.Globalization;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.GameServer.Voice;
using Qmx.Shell.ScriptApi.Game;
using Qmx.Shell.Services;

namespace Qmx.Client.Tests;

/// <summary>
/// Push to talk at the demo hall's Bull Fight table, held and let go through the event system: the
/// message goes to the demo server's voice service, the table shows its bubble, the player hears it
/// back and the table's sound, paused while it was sent, goes on.
/// </summary>
public sealed class BullFightVoiceTests : IDisposable
{
    private const string BullFightRow = "lobby/Rooms/Viewport/Content/Scroll03";
    private readonly DemoServer _server = DemoServer.Start(new VoiceServiceOptions { AppId = 808, AuthKey = "Wq8eRt6yUi4oPa2S" });
    private readonly ToneMicrophone _microphone = new();
    private readonly BootFixture _hall = BootFixture.DemoHall();

    public BullFightVoiceTests()
    {
        Shell.Net.Net.Configure("127.0.0.1", _server.Port.ToString(CultureInfo.InvariantCulture));
        string voice = _server.VoiceUrl ?? throw new InvalidOperationException("the demo voice service did not start");
        _hall.OnWorld = _ => VoiceServiceSettings.Configure(new VoiceServiceSettings
        {
            ServiceUrl = new Uri(voice), AppId = 808, AuthKey = "Wq8eRt6yUi4oPa2S", CaptureSource = _microphone,
        });
        _hall.Boot();
        StepUntil(() => Find(BullFightRow) is not null, "the lobby filled");
    }

    public void Dispose()
    {
        _hall.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_held_talk_button_sends_the_message_shows_its_bubble_plays_it_back_and_lets_the_sound_go_on()
    {
        Click(BullFightRow);
        StepUntil(() => Active("table/Top/Voice"), "the table showed its talk button");

        var (x, y) = Centre("table/Top/Voice");
        _hall.World!.ScriptedInput.Press(x, y);
        StepUntil(() => _microphone.Done, "the microphone was read");
        _hall.World.ScriptedInput.Release();
        StepUntil(() => Qmx_GameAPI.gPauseAllSound, "the sound paused for the upload");

        StepUntil(() => Active("table/Seat0/Delta") && Text("table/Seat0/Delta") == "Voice 1s", "the player's seat showed the message");
        StepUntil(() => !Qmx_GameAPI.gPauseAllSound, "the own message was played back and the sound went on");
        Assert.Empty(VudVoiceManager.instance!.playRecordFiles); // nothing left waiting
        Assert.Empty(_hall.Errors);
    }

    private Transform? Find(string path) => _hall.Find(path);

    private bool Active(string path) => Find(path) is { SceneObject.ActiveInHierarchy: true };

    private string Text(string path) => Find(path)?.SceneObject.GetComponent<Text>()?.Content ?? "";

    private (float X, float Y) Centre(string path)
    {
        var c = ((RectTransform)Find(path)!).GetWorldCorners();
        return ((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    private void Click(string path)
    {
        var (x, y) = Centre(path);
        _hall.World!.ScriptedInput.Click(x, y);
        _hall.World.Step(1.0 / 60);
        _hall.World.Step(1.0 / 60);
    }

    private void StepUntil(Func<bool> done, string what)
    {
        var deadline = Environment.TickCount64 + 60000; // a generous bound for a loaded machine
        while (!done())
        {
            Assert.True(Environment.TickCount64 < deadline, $"the hall did not get there in time: {what}");
            _hall.World!.Step(1.0 / 60);
            Thread.Sleep(1);
        }
    }
}
