using System.Globalization;
using Qmx.Client.Tests.Support;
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
    private const int App = 808;
    private const string Key = "Wq8eRt6yUi4oPa2S";
    private readonly DemoServer _server = DemoServer.Start(new VoiceServiceOptions { AppId = App, AuthKey = Key });
    private readonly ToneMicrophone _microphone = new();
    private readonly LobbyDriver _hall;

    public BullFightVoiceTests()
    {
        Shell.Net.Net.Configure("127.0.0.1", _server.Port.ToString(CultureInfo.InvariantCulture));
        string voice = _server.VoiceUrl ?? throw new InvalidOperationException("the demo voice service did not start");
        _hall = new LobbyDriver(world => world.Services.Set(new VoiceServiceSettings
        {
            ServiceUrl = new Uri(voice), AppId = App, AuthKey = Key, CaptureSource = _microphone,
        }));
        _hall.WaitForRooms();
    }

    public void Dispose()
    {
        _hall.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_held_talk_button_sends_the_message_shows_its_bubble_plays_it_back_and_lets_the_sound_go_on()
    {
        _hall.Click("lobby/Rooms/Viewport/Content/Scroll03"); // room 4, Bull Fight
        _hall.StepUntil(() => _hall.Active("table/Top/Voice"), "the table showed its talk button");

        var (x, y) = _hall.Centre("table/Top/Voice");
        _hall.World.ScriptedInput.Press(x, y);
        _hall.StepUntil(() => _microphone.Done, "the microphone was read");
        _hall.World.ScriptedInput.Release();
        _hall.StepUntil(() => Qmx_GameAPI.gPauseAllSound, "the sound paused for the upload");

        _hall.StepUntil(() => _hall.Active("table/Seat0/Delta") && _hall.Text("table/Seat0/Delta") == "Voice 1s", "the player's seat showed the message");
        _hall.StepUntil(() => !Qmx_GameAPI.gPauseAllSound, "the own message was played back and the sound went on");
        Assert.Empty(VudVoiceManager.instance!.playRecordFiles); // nothing left waiting
        _hall.AssertNoErrors();
    }
}
