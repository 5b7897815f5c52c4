using Qmx.Client.Tests.Support;
using Qmx.GameServer.Voice;
using Qmx.Shell.ScriptApi.Game;
using Qmx.Shell.Services;

namespace Qmx.Client.Tests;

/// <summary>
/// Push to talk at the demo hall's Bull Fight table, held and let go through the event system: the
/// message goes to the demo server's voice service, the table shows its bubble, the player hears it
/// back and the table's sound, paused while it was sent, goes on. As shipped, the client has no
/// key: the login's ticket, handed to the voice layer by the hall's scripts, admits the message;
/// a client with the key (client tickets) makes its own.
/// </summary>
public sealed class BullFightVoiceTests : IDisposable
{
    private const int App = 808;
    private const string Key = "Wq8eRt6yUi4oPa2S";
    private readonly DemoServer _server = DemoServer.Start(new VoiceServiceOptions { AppId = App, AuthKey = Key });
    private readonly ToneMicrophone _microphone = new();
    private LobbyDriver? _hall;

    private LobbyDriver Open(string clientKey, IVoiceCaptureSource? capture = null)
    {
        string voice = _server.VoiceUrl ?? throw new InvalidOperationException("the demo voice service did not start");
        _hall = new LobbyDriver(_server.Port, world => world.Services.Set(new VoiceServiceSettings
        {
            ServiceUrl = new Uri(voice), AppId = App, AuthKey = clientKey, CaptureSource = capture ?? _microphone,
        }));
        _hall.WaitForRooms();
        return _hall;
    }

    public void Dispose()
    {
        _hall?.Dispose();
        _server.Dispose();
    }

    [Theory]
    [InlineData("the login's ticket")]
    [InlineData("client tickets")]
    public void A_held_talk_button_sends_the_message_shows_its_bubble_plays_it_back_and_lets_the_sound_go_on(string tickets)
    {
        var hall = Open(tickets == "client tickets" ? Key : "");
        hall.Click("lobby/Rooms/Viewport/Content/Scroll03"); // room 4, Bull Fight
        hall.StepUntil(() => hall.Active("table/Top/Voice"), "the table showed its talk button");

        var (x, y) = hall.Centre("table/Top/Voice");
        hall.World.ScriptedInput.Press(x, y);
        hall.StepUntil(() => _microphone.Done, "the microphone was read");
        hall.World.ScriptedInput.Release();
        hall.StepUntil(() => Qmx_GameAPI.gPauseAllSound, "the sound paused for the upload");

        hall.StepUntil(() => hall.Active("table/Seat0/Delta") && hall.Text("table/Seat0/Delta") == "Voice 1s", "the player's seat showed the message");
        hall.StepUntil(() => !Qmx_GameAPI.gPauseAllSound, "the own message was played back and the sound went on");
        Assert.Empty(VudVoiceManager.instance!.playRecordFiles); // nothing left waiting
        // The message was kept for the logged-in player (their voice id is the login's uid).
        var guest = (int)Assert.Single(_server.Host.Sessions).Items["guest"]!;
        Assert.Equal(Qmx.GameServer.Demo.DemoHall.VoiceUserId(guest), _server.Voice!.Files.Get(Assert.Single(_server.Voice.Files.FileIds()))!.Sender);
        hall.AssertNoErrors();
    }

    [Theory]
    [InlineData("en", "No microphone found: cannot record")]
    [InlineData("zh", "没有找到麦克风，无法录音")]
    public void Without_a_microphone_the_held_talk_button_says_so_and_the_log_keeps_the_reason(string language, string notice)
    {
        var hall = Open("", new NoMicrophone());
        if (language == "zh")
            Qmx.Scripting.ScriptCallbacks.Call("OnClickLanguageZh");
        hall.Click("lobby/Rooms/Viewport/Content/Scroll03");
        hall.StepUntil(() => hall.Active("table/Top/Voice"), "the table showed its talk button");

        var (x, y) = hall.Centre("table/Top/Voice");
        hall.World.ScriptedInput.Press(x, y);
        hall.Step(2);
        Assert.True(hall.Active("table/Banner"));
        Assert.Equal(notice, hall.Text("table/Banner/Text"));
        Assert.Contains(hall.Logged, line => line.Contains("cannot record: no capture device", StringComparison.Ordinal));
        hall.World.ScriptedInput.Release();
        hall.Step(2);
        Assert.Equal(notice, hall.Text("table/Banner/Text")); // still there to be read
        hall.StepUntil(() => !hall.Active("table/Banner"), "the notice went");
        Assert.Empty(_server.Voice!.Files.FileIds()); // nothing was sent
        hall.AssertNoErrors();
    }

    /// <summary>A machine without a capture device: every open is refused.</summary>
    private sealed class NoMicrophone : IVoiceCaptureSource
    {
        public IVoiceCaptureStream? Open(out string error)
        {
            error = "no capture device";
            return null;
        }
    }
}
