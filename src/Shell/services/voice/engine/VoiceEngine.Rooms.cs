using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Audio;

namespace Qmx.Shell.Services;

public sealed partial class VoiceEngine
{
    private RoomSession? _room;
    private RoomSession? _joining;
    private readonly List<IAudioVoice> _roomVoices = [];

    /// <summary>Room sound and message playback go to the speaker only while it is on.</summary>
    public bool SpeakerEnabled { get; private set; } = true;

    /// <summary>The room the engine is in, or null.</summary>
    public string? RoomId => _room?.RoomId;

    /// <summary>Whether the microphone is switched on for the room (sending once in a room).</summary>
    public bool IsSending => _room?.Microphone is not null;

    /// <summary>Whether the microphone is switched on, in a room or not.</summary>
    public bool IsCaptureDeviceEnabled => _micWanted;

    public bool IsSpeakerEnabled => SpeakerEnabled;

    /// <summary>Audio frames heard from the room so far (every speaker).</summary>
    public long RoomFramesHeard => _room?.FramesHeard ?? 0;

    /// <summary>Audio frames this client's microphone has sent to the room so far.</summary>
    public long RoomFramesSent => _room?.FramesSent ?? 0;

    private bool _micWanted;

    /// <summary>The room's mixed sound as it goes to the speaker (for level meters and "who is talking" marks); main thread.</summary>
    public event Action<float[]>? RoomSoundHeard;

    /// <summary>Enters a room; <see cref="EnterRoomCompleted"/> follows with 0 or the reason it failed.</summary>
    public void EnterRoom(string roomId, int roomType, byte[] authBuffer)
    {
        if (!IsInitialized)
            return;
        if (string.IsNullOrEmpty(roomId))
        {
            Post(() => EnterRoomCompleted?.Invoke(VoiceResultCodes.RoomUnreachable, ""));
            return;
        }
        CloseRoom();
        var session = new RoomSession(roomId, new VoiceRoomClient());
        _joining = session;
        // Subscribed before connecting: the service greets a member with the member list at once.
        session.Client.PacketReceived += (sender, _, packet) => session.Hear(sender, packet.Span);
        session.Client.MembersChanged += members =>
        {
            session.Members = members;
            Post(() => { if (_room == session) MemberUpdate?.Invoke(members); });
        };
        session.Client.Lost += reason => Post(() => LoseRoom(session, reason));
        var address = VoiceRoomClient.RoomAddress(_service, _appId, roomId, _userId, roomType);
        _ = Task.Run(async () =>
        {
            int code = await session.Client.ConnectAsync(address, authBuffer, RoomConnectTimeout).ConfigureAwait(false);
            Post(() => FinishEnter(session, code));
        });
    }

    private void FinishEnter(RoomSession session, int code)
    {
        if (_joining != session)
        {
            _ = session.Client.DisposeAsync(); // left before the service answered
            return;
        }
        _joining = null;
        if (code != VoiceResultCodes.Ok)
        {
            _ = session.Client.DisposeAsync();
            Log.Warning($"{LogTag} cannot enter room {session.RoomId}: {code}");
            EnterRoomCompleted?.Invoke(code, session.RoomId);
            return;
        }
        _room = session;
        if (_micWanted)
            StartRoomMicrophone();
        EnterRoomCompleted?.Invoke(VoiceResultCodes.Ok, session.RoomId);
        if (session.Members is { } members)
            MemberUpdate?.Invoke(members); // the list may have come before the room was taken

    }

    private void LoseRoom(RoomSession session, string reason)
    {
        if (_room != session)
            return;
        Log.Warning($"{LogTag} room {session.RoomId} lost: {reason}");
        CloseRoom();
        RoomDisconnected?.Invoke(VoiceResultCodes.RoomLost, session.RoomId);
    }

    /// <summary>Leaves the room (or the room being entered); <see cref="ExitRoomCompleted"/> follows when there was one.</summary>
    public void ExitRoom()
    {
        string? left = _room?.RoomId ?? _joining?.RoomId;
        CloseRoom();
        if (left is not null)
            Post(() => ExitRoomCompleted?.Invoke(VoiceResultCodes.Ok, left));
    }

    public void EnableSpeaker(bool on)
    {
        SpeakerEnabled = on;
        _playback?.ApplyVolume(PlaybackGain);
    }

    public void EnableMic(bool on)
    {
        _micWanted = on;
        if (!on)
            StopRoomMicrophone();
        else if (_room is not null && _recorder is null)
            StartRoomMicrophone();
    }

    private void StartRoomMicrophone()
    {
        if (_room is not { Microphone: null } room)
            return;
        room.Microphone = RoomMicrophone.Start(_settings.CaptureSource, room.Client, room.CountSent, out string error);
        if (room.Microphone is null)
            Log.Warning($"{LogTag} the room microphone cannot start: {error}");
        else
            room.Microphone.Paused = _paused;
    }

    private void StopRoomMicrophone()
    {
        if (_room is not { Microphone: { } mic } room)
            return;
        room.Microphone = null;
        mic.Stop();
    }

    private void CloseRoom()
    {
        _joining = null;
        if (_room is not { } room)
            return;
        _room = null;
        room.Microphone?.Stop();
        room.Microphone = null;
        _ = room.Client.DisposeAsync();
        foreach (var voice in _roomVoices)
            Release(voice);
        _roomVoices.Clear();
    }

    /// <summary>How close to the end of the sounding piece of room sound the next piece is started.</summary>
    private const double RoomSoundLead = 0.035;

    private void PlayRoomSound()
    {
        for (int i = _roomVoices.Count - 1; i >= 0; i--)
        {
            if (_roomVoices[i].IsPlaying || _roomVoices[i].IsPaused)
                continue;
            Release(_roomVoices[i]);
            _roomVoices.RemoveAt(i);
        }
        if (_room is not { } room || room.Mixer.Available == 0)
            return;
        // Pieces follow one another: the next starts as the last one is about to end, so the sound
        // neither doubles up nor leaves gaps between frames; meanwhile the mixer keeps what arrives.
        if (_roomVoices.Count > 0 && _roomVoices[^1] is { IsPlaying: true } last && last.Clip.Length - last.Position > RoomSoundLead)
            return;
        if (room.Mixer.Take() is not { } samples)
            return;
        RoomSoundHeard?.Invoke(samples);
        if (!SpeakerEnabled || _paused || World.Current?.Audio is not { } audio)
            return; // heard and let go: a muted speaker does not store up sound
        var clip = AudioClip.FromSamples("voice-room:" + room.RoomId, samples, VoiceFormat.Channels, VoiceFormat.SampleRate);
        var voice = audio.CreateVoice(clip);
        voice.Volume = Math.Min(1f, SpeakerVolume / 100f);
        voice.Play();
        _roomVoices.Add(voice);
    }

    /// <summary>A voice and its clip go together: the sound device's copy of the clip is freed too.</summary>
    private static void Release(IAudioVoice voice)
    {
        voice.Stop();
        voice.Dispose();
        voice.Clip.Destroy();
    }

    /// <summary>A room the engine is in: its connection, the microphone sending to it, and the mix of what it hears.</summary>
    private sealed class RoomSession(string roomId, VoiceRoomClient client)
    {
        private readonly Dictionary<string, VoiceDecoder> _decoders = new(StringComparer.Ordinal);
        private long _framesHeard;
        private long _framesSent;

        public string RoomId { get; } = roomId;
        public VoiceRoomClient Client { get; } = client;
        public RoomMicrophone? Microphone { get; set; }
        public RoomMixer Mixer { get; } = new();
        public volatile IReadOnlyList<string>? Members;
        public long FramesHeard => Interlocked.Read(ref _framesHeard);
        public long FramesSent => Interlocked.Read(ref _framesSent);

        public void CountSent() => Interlocked.Increment(ref _framesSent);

        /// <summary>On the receive task: decodes the speaker's packet and mixes it in.</summary>
        public void Hear(string sender, ReadOnlySpan<byte> packet)
        {
            if (!_decoders.TryGetValue(sender, out var decoder))
                _decoders[sender] = decoder = new VoiceDecoder();
            try
            {
                Mixer.Add(sender, decoder.Decode(packet));
                Interlocked.Increment(ref _framesHeard);
            }
            catch (InvalidDataException)
            {
                Mixer.Add(sender, decoder.Conceal());
            }
        }
    }
}
