/*
 * Checks which tickets let a client send voice messages and enter rooms, with the real voice
 * service, Lua and client engine in one process. The issuer is built with the same app id and key
 * as the service in VoiceStage, so that service can verify its tickets. Tests act through Lua and
 * then step the stage until the effect shows in the service, the log or a recorded callback,
 * because uploads and room entries finish over later frames. The takeover test uses two plain
 * engines instead and polls them itself.
 */
using Qmx.GameServer.Voice;
using Qmx.Shell.Services;

namespace Qmx.Shell.Tests.Services.Voice;

/// <summary>
/// A client without the voice key, as shipped: the game server makes the tickets and the scripts
/// hand them to the voice layer; the voice service admits what each ticket names and no more.
/// </summary>
[Collection(RealTimeVoiceCollection.Name)]
public sealed class VoiceServerTicketTests : IDisposable
{
    /// <summary>
    /// Shared with the stage's client settings; Talk watches its Finished flag to know when to stop
    /// recording.
    /// </summary>
    private readonly ToneCaptureSource _microphone = new(440, 0.5, paced: true);
    private readonly VoiceStage _stage;
    private readonly VoiceTicketIssuer _server = new(VoiceStage.AppId, VoiceStage.Key);
    private readonly List<VoiceEngine> _engines = [];

    public VoiceServerTicketTests() => _stage = new VoiceStage(_microphone, s => s with { AuthKey = "" });

    /// <summary>
    /// Engines go first, while the service they are connected to still runs; disposing the stage
    /// shuts that service down.
    /// </summary>
    public void Dispose()
    {
        foreach (var engine in _engines)
            engine.Dispose();
        _stage.Dispose();
    }

    private void Lua(string chunk) => _stage.Lua.Host.DoString(chunk);

    private void Talk()
    {
        Lua("VudVoiceManagerApi.OnPressStarRecording()");
        _stage.StepUntil(() => _microphone.Finished, () => "the microphone never gave its tone");
        Lua("VudVoiceManagerApi.OnUpStopRecording()");
    }

    [Fact]
    public void A_message_goes_up_with_the_servers_ticket_for_the_player()
    {
        Lua($"VudVoiceManagerApi.SetTicket('{_server.ForMessages("1001")}') VudVoiceManagerApi.Init(0, '1001', '')");
        Assert.True(VudVoiceManager.IsInitSucess);
        Talk();
        // Recorded calls are joined with '|', the callback's name first, so index 1 is its first
        // argument, the file id.
        string fileId = _stage.StepUntilCall("OnRecordEnd").Split('|')[1];
        Assert.Equal("1001", _stage.Service.Files.Get(fileId)!.Sender);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("another player's")]
    public void Without_the_players_own_ticket_nothing_goes_up(string ticket)
    {
        if (ticket != "none")
            Lua($"VudVoiceManagerApi.SetTicket('{_server.ForMessages("2002")}')");
        Lua("VudVoiceManagerApi.Init(0, '1001', '')");
        Talk();
        // The refusal is awaited first: without it the zero and empty checks below would pass
        // before any upload had been tried.
        _stage.StepUntil(() => _stage.Log.Any(l => l.Contains("voice: refused POST /voice/files for user \"1001\"")), () => "the service never refused the upload");
        if (ticket == "none")
            Assert.Contains(_stage.Log, l => l.Contains("no ticket for voice messages yet"));
        Assert.Equal(0, _stage.Service.Files.Count);
        Assert.Empty(_stage.Calls("OnRecordEnd"));
    }

    [Fact]
    public void A_room_is_entered_with_its_own_ticket_only()
    {
        Lua("VudVoiceManagerApi.Init(0, '1001', '')");
        var sdk = _stage.Manager.Sdk;
        var answers = new List<int>();
        // Codes are kept in order of arrival, so the second one can only belong to hall-3: hall-2
        // ends before a request and adds none.
        sdk.EnterRoomCompleted += (code, _) => answers.Add(code);
        Lua($"VudVoiceManagerApi.SetRoomTicket('hall-1', '{_server.ForRoom("hall-1", "1001")}') VudVoiceManagerApi.EnterRoom('hall-1')");
        _stage.StepUntil(() => sdk.RoomId == "hall-1", () => "not in hall-1");
        _stage.StepUntil(() => _stage.Service.Rooms.Members("hall-1").Count == 1, () => "the service never saw the member");

        // No ticket for the room: not even asked for.
        Lua("VudVoiceManagerApi.EnterRoom('hall-2')");
        // Asking for hall-2 has already taken the client out of hall-1, within the call and
        // without a step.
        Assert.Null(sdk.RoomId);
        Assert.Contains(_stage.Log, l => l.Contains("no ticket for room hall-2"));

        // Another room's ticket: refused, and left.
        Lua($"VudVoiceManagerApi.SetRoomTicket('hall-3', '{_server.ForRoom("hall-1", "1001")}') VudVoiceManagerApi.EnterRoom('hall-3')");
        _stage.StepUntil(() => answers.Count == 2, () => "no answer from hall-3");
        Assert.Equal([0, VudVoiceManager.CodeRoomRefused], answers);
        Assert.Null(sdk.RoomId);
        Assert.Empty(_stage.Service.Rooms.Members("hall-3"));
    }

    [Fact]
    public void A_second_client_with_the_same_ticket_takes_over_and_the_first_is_told_why()
    {
        string ticket = _server.ForRoom("hall-4", "1001");
        var lost = new List<int>();
        var first = Enter(ticket, lost);
        // The first engine must be a member before the second enters, or it would be open which of
        // them replaces the other.
        _stage.PollUntil(first, () => first.RoomId == "hall-4" && _stage.Service.Rooms.Members("hall-4").Count == 1, "the first connection in hall-4");

        var second = Enter(ticket, []);
        // PollUntil polls just the engine it is given, so the condition polls the first one as
        // well to let its disconnect come through.
        _stage.PollUntil(second, () => { first.Poll(); return second.RoomId == "hall-4" && lost.Count == 1; }, "the first connection replaced");

        Assert.Equal([VoiceResultCodes.RoomLost], lost);
        Assert.Null(first.RoomId);
        Assert.Contains(_stage.Log, l => l.Contains("room hall-4 lost") && l.Contains(VoiceRoomRelay.ReplacedReason));
        Assert.Equal(["1001"], _stage.Service.Rooms.Members("hall-4"));
    }

    /// <summary>
    /// Returns before the room is entered; the caller polls for that. The handler is attached
    /// before EnterRoom so that no loss can be missed.
    /// </summary>
    private VoiceEngine Enter(string ticket, List<int> lost)
    {
        var engine = new VoiceEngine(_stage.Settings);
        _engines.Add(engine);
        engine.RoomDisconnected += (code, _) => lost.Add(code);
        Assert.Equal(0, engine.Initialize(VoiceStage.AppId.ToString(), "1001"));
        engine.EnterRoom("hall-4", 2, System.Text.Encoding.UTF8.GetBytes(ticket));
        return engine;
    }
}
