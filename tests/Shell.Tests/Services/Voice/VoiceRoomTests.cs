/*
 * VoiceEngine clients, and in two tests the manager driven from Lua, enter rooms of the stage's
 * voice service. Join builds an engine, subscribes a Client's lists to its events and asks to
 * enter; the answer comes later as a code, 0 for success. PollAll steps the world and polls the
 * engines until a condition holds, while tests that use the manager wait through the stage.
 * Engines are listed in _engines so that PollAll and Dispose reach them, and an engine made
 * outside Join must be added by hand.
 */
using Qmx.Shell.Services;

namespace Qmx.Shell.Tests.Services.Voice;

/// <summary>Live rooms through the real relay: two clients talking at once, members, switches and refusals.</summary>
[Collection(RealTimeVoiceCollection.Name)]
public sealed class VoiceRoomTests : IDisposable
{
    private const string Room = "table-7";
    private readonly VoiceStage _stage = new();
    private readonly List<VoiceEngine> _engines = [];

    public void Dispose()
    {
        // The stage does not know these engines, so they are closed here, and before the stage so
        // that the service they are connected to still runs.
        foreach (var engine in _engines)
            engine.Dispose();
        _stage.Dispose();
    }

    /// <summary>
    /// Collects what one engine reports. Heard and Entered grow with each event, while Members is
    /// replaced by each update and so shows the latest list.
    /// </summary>
    private sealed class Client(VoiceEngine engine)
    {
        public VoiceEngine Engine { get; } = engine;
        public List<float> Heard { get; } = [];
        public List<int> Entered { get; } = [];
        public List<string> Members { get; set; } = [];
    }

    /// <summary>
    /// Returns before the room has answered, so callers wait on Entered or Members. The buffer is
    /// made for the same room, user and key that are used to enter, which is what the service
    /// accepts.
    /// </summary>
    private Client Join(string userId, IVoiceCaptureSource microphone, string key = VoiceStage.Key, string room = Room)
    {
        var settings = VoiceStage.ClientSettings(_stage.Service, microphone, key);
        var engine = new VoiceEngine(settings);
        _engines.Add(engine);
        var client = new Client(engine);
        // The handlers are attached before Initialize and EnterRoom, so no early answer or member
        // update can be missed.
        engine.RoomSoundHeard += client.Heard.AddRange;
        engine.EnterRoomCompleted += (code, _) => client.Entered.Add(code);
        engine.MemberUpdate += members => client.Members = [.. members];
        Assert.Equal(0, engine.Initialize(VoiceStage.AppId.ToString(), userId));
        engine.EnterRoom(room, 2, engine.GenerateAuthBuffer(VoiceStage.AppId, room, userId, key));
        return client;
    }

    private void PollAll(Func<bool> condition, string what) => PollAll(condition, () => what);

    /// <summary>
    /// The description is a delegate so that it is built at the timeout and shows the counts of
    /// that moment, not those at the start of the wait.
    /// </summary>
    private void PollAll(Func<bool> condition, Func<string> what)
    {
        var deadline = DateTime.UtcNow + VoiceStage.Bound;
        while (!condition())
        {
            if (DateTime.UtcNow >= deadline)
                throw new TimeoutException($"{what()} within {VoiceStage.Bound.TotalSeconds} s; log: {string.Join(" | ", _stage.Log)}");
            _stage.World.Step(1.0 / 60);
            foreach (var engine in _engines)
                engine.Poll();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void Two_clients_in_one_room_hear_each_other_through_the_relay()
    {
        var a = Join("1001", new ToneCaptureSource(440, 3, paced: true));
        var b = Join("2002", new ToneCaptureSource(660, 3, paced: true));
        PollAll(() => a.Entered.Count > 0 && b.Entered.Count > 0, "both entered");
        Assert.Equal([0], a.Entered);
        Assert.Equal([0], b.Entered);
        // Being admitted does not yet mean knowing the others, so the member lists are waited for
        // separately.
        PollAll(() => a.Members.Count == 2 && b.Members.Count == 2, () => $"both saw two members (a: {string.Join(",", a.Members)}; b: {string.Join(",", b.Members)})");
        Assert.Equal(["1001", "2002"], a.Members.Order());

        a.Engine.EnableMic(true);
        b.Engine.EnableMic(true);
        Assert.True(a.Engine.IsSending && a.Engine.IsCaptureDeviceEnabled);
        // 8000 samples are half a second at 16000 Hz, enough to tell 440 Hz from 660 Hz within the
        // 3 Hz allowed below.
        PollAll(() => a.Heard.Count >= 8000 && b.Heard.Count >= 8000, "half a second heard each way");

        // Each hears the other's tone, never its own.
        Assert.InRange(Spectrum.DominantFrequency(a.Heard.ToArray(), 16000), 657, 663);
        Assert.InRange(Spectrum.DominantFrequency(b.Heard.ToArray(), 16000), 437, 443);
        // The own tone may have at most a hundredth of the other's power, which would expose a
        // relay that echoes a sender's frames back.
        Assert.True(Spectrum.Power(b.Heard.ToArray(), 16000, 660) < Spectrum.Power(b.Heard.ToArray(), 16000, 440) / 100);
        Assert.Contains(_stage.Audio.Voices, v => v.Clip.Name == "voice-room:" + Room);

        // A muted microphone stops sending: once the other side has heard every frame sent, no more come.
        b.Engine.EnableMic(false);
        a.Engine.EnableMic(false);
        Assert.False(a.Engine.IsSending);
        // Read after the microphone is off, so the number is final and b can be expected to reach
        // exactly this count.
        long sent = a.Engine.RoomFramesSent;
        Assert.True(sent > 25, $"only {sent} frames sent");
        PollAll(() => b.Engine.RoomFramesHeard >= sent, () => $"b heard {b.Engine.RoomFramesHeard} of {sent} frames");
        for (int i = 0; i < 10; i++)
        {
            Thread.Sleep(10);
            PollAll(() => true, "");
        }
        Assert.Equal(sent, b.Engine.RoomFramesHeard);
        Assert.Equal(sent, a.Engine.RoomFramesSent);
    }

    [Fact]
    public void A_member_who_leaves_is_gone_from_the_others_list()
    {
        // Tones of zero length are enough here, since the test is about membership and not sound.
        var a = Join("1001", new ToneCaptureSource(440, 0));
        var b = Join("2002", new ToneCaptureSource(440, 0));
        PollAll(() => a.Members.Count == 2, "two members");

        b.Engine.ExitRoom();
        PollAll(() => a.Members.Count == 1, "one member left");
        Assert.Equal(["1001"], a.Members);
        Assert.Null(b.Engine.RoomId);
        Assert.Equal(Room, a.Engine.RoomId);
    }

    [Fact]
    public void A_room_whose_service_goes_away_is_reported_lost_and_left()
    {
        _stage.Lua.Host.DoString("VudVoiceManagerApi.Init(0, '1001', '')");
        var sdk = _stage.Manager.Sdk;
        var lost = new List<int>();
        // Subscribed before the room is entered, so the loss cannot slip by unseen.
        sdk.RoomDisconnected += (code, _) => lost.Add(code);
        _stage.Lua.Host.DoString("VudVoiceManagerApi.EnterRoom('hall-9')");
        _stage.StepUntil(() => sdk.RoomId == "hall-9", () => "not in hall-9");

        // The service stops while the client is still in the room, so the client has to notice the
        // broken connection itself; no exit was asked for.
        _stage.StopService();
        _stage.StepUntil(() => lost.Count > 0, () => "the loss was never reported");

        Assert.Equal([VoiceResultCodes.RoomLost], lost);
        Assert.Null(sdk.RoomId);
        Assert.Contains(_stage.Log, line => line.Contains("room hall-9 lost"));
    }

    [Theory]
    [InlineData("wrong key")]
    [InlineData("other room")]
    public void A_room_refuses_a_buffer_that_is_not_for_it(string fault)
    {
        const string wrongKey = "Zz9yXx8wVv7uTt6s";
        // The settings are the same in both cases, and the buffer alone is off: signed with
        // another key, or signed correctly for table-8 while the engine enters table-7.
        var settings = VoiceStage.ClientSettings(_stage.Service, new ToneCaptureSource(440, 0));
        var engine = new VoiceEngine(settings);
        _engines.Add(engine);
        var results = new List<int>();
        engine.EnterRoomCompleted += (code, _) => results.Add(code);
        engine.Initialize(VoiceStage.AppId.ToString(), "1001");
        var buffer = fault == "wrong key"
            ? engine.GenerateAuthBuffer(VoiceStage.AppId, Room, "1001", wrongKey)
            : engine.GenerateAuthBuffer(VoiceStage.AppId, "table-8", "1001", VoiceStage.Key);

        engine.EnterRoom(Room, 2, buffer);
        PollAll(() => results.Count > 0, "an answer");

        Assert.Equal([VoiceResultCodes.RoomRefused], results);
        Assert.Null(engine.RoomId);
        // The service must not list the refused client either, so the refusal is checked from both
        // ends.
        Assert.Empty(_stage.Service.Rooms.Members(Room));
    }

    [Fact]
    public void The_scripts_enter_rooms_one_at_a_time_and_a_refused_room_is_left()
    {
        _stage.Lua.Host.DoString("VudVoiceManagerApi.Init(0, '1001', '')");
        var sdk = _stage.Manager.Sdk;
        // The speaker is switched off first; otherwise finding it on after entering would prove
        // nothing.
        _stage.Lua.Host.DoString("VudVoiceManagerApi.EnableSpeaker(false) VudVoiceManagerApi.EnterRoom('hall-1')");
        _stage.StepUntil(() => sdk.RoomId == "hall-1", () => "not in hall-1");
        Assert.True(sdk.IsSpeakerEnabled, "entering switches the speaker on");
        // Client and service learn of the entry at different moments, so the service's member list
        // gets a wait of its own.
        _stage.StepUntil(() => _stage.Service.Rooms.Members("hall-1").Count == 1, () => "the service never saw the member");

        // Entering another room leaves the first.
        _stage.Lua.Host.DoString("VudVoiceManagerApi.EnterRoom('hall-2')");
        _stage.StepUntil(() => sdk.RoomId == "hall-2", () => "not in hall-2");
        _stage.StepUntil(() => _stage.Service.Rooms.Members("hall-1").Count == 0, () => "still in hall-1");
        Assert.Equal(["1001"], _stage.Service.Rooms.Members("hall-2"));

        // With a key the service does not know, the room answers with a refusal and the manager leaves.
        _stage.Lua.Host.DoString("VudVoiceManagerApi.ExitRoom()");
        // The key is changed after leaving hall-2, so the next EnterRoom makes its buffer with a
        // key that the service rejects.
        _stage.Manager.anthKey = "Zz9yXx8wVv7uTt6s";
        var refused = new List<int>();
        sdk.EnterRoomCompleted += (code, _) => refused.Add(code);
        _stage.Lua.Host.DoString("VudVoiceManagerApi.EnterRoom('hall-3')");
        _stage.StepUntil(() => refused.Count > 0, () => "no answer from hall-3");
        Assert.Equal([VudVoiceManager.CodeRoomRefused], refused);
        Assert.Null(sdk.RoomId);
        // Also confirms that the ExitRoom above reached the service, whose list for hall-2 must
        // become empty.
        _stage.StepUntil(() => _stage.Service.Rooms.Members("hall-2").Count == 0, () => "still in hall-2");
    }
}
