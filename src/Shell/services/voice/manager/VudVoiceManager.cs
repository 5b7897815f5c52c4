using System.Globalization;
using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Bundles;
using Qmx.Shell.Game;

namespace Qmx.Shell.Services;

/// <summary>
/// Voice chat for the scripts: live rooms (enter, leave, microphone and speaker) and push-to-talk
/// voice messages (record, upload for a file id, download by file id, play one after another).
/// Reports by the plain script callbacks "OnRecordEnd" and "OnPlayRecordEnd". Game music and
/// effects pause while a message is uploaded and played.
/// </summary>
/// <remarks>
/// The voice service admits a request by its ticket. The game server makes tickets for the
/// player it logged in and the scripts hand them over (<see cref="SetTicket"/>,
/// <see cref="SetRoomTicket"/>); only a studio that ships the key (client-made tickets) has the
/// manager make its own from the key.
/// </remarks>
public sealed class VudVoiceManager : Component
{
    public const string RecordFolderName = "gemrecord";
    public const int CodeRoomRefused = 7007;
    public const int CodeRecordSilent = 4103;
    public const int CodeUploadKeepsSoundPaused = 8193;
    private const int PlaybackVolume = 200;

    /// <summary>What the scripts see of the voice manager in one world.</summary>
    private sealed class VoiceManagerState
    {
        public VudVoiceManager? instance;
        public bool IsInited;
        public bool IsInitSucess;
        public string VUD_RECORD_PATH = "";
    }

    private static VoiceManagerState State => WorldServices.Current.GetOrAdd<VoiceManagerState>();

    // The state of the world this manager lives in, whichever world is current; found once.
    private VoiceManagerState? _own;
    private VoiceManagerState Own => _own ??= World.Services.GetOrAdd<VoiceManagerState>();

    /// <summary>The current world's voice manager, if its boot scene made one.</summary>
    public static VudVoiceManager? instance
    {
        get => State.instance;
        set => State.instance = value;
    }

    public static bool IsInited
    {
        get => State.IsInited;
        set => State.IsInited = value;
    }

    public static bool IsInitSucess
    {
        get => State.IsInitSucess;
        set => State.IsInitSucess = value;
    }

    /// <summary>The folder of the current world's voice messages (in its data folder).</summary>
    public static string VUD_RECORD_PATH
    {
        get => State.VUD_RECORD_PATH;
        set => State.VUD_RECORD_PATH = value;
    }

    public int roomtype = 3;
    public int appID;
    public string anthKey = "";
    public string userID = "";
    public DateTime starRecoderTime;
    public string curRecordPath = "";
    public List<PlayerRecordFile> playRecordFiles = [];
    public bool mRecordFlag;
    public bool mPlayFlag;

    private int _rememberedMicVolume;
    private string _messageTicket = "";
    private readonly Dictionary<string, string> _roomTickets = new(StringComparer.Ordinal);
    private VoiceEngine _sdk = null!;

    /// <summary>The voice engine this manager drives.</summary>
    public VoiceEngine Sdk => _sdk;

    protected override void Awake()
    {
        Own.instance = this;
        Own.VUD_RECORD_PATH = Path.Combine(World.Device.PersistentDataPath, RecordFolderName); // emptied before the first frame
        var settings = VoiceServiceSettings.Of(World.Services);
        appID = settings.AppId;
        anthKey = settings.AuthKey;
        _sdk = new VoiceEngine(settings);
        playRecordFiles.Clear();
        _sdk.EnterRoomCompleted += OnEnterRoomComplete;
        _sdk.ExitRoomCompleted += OnExitRoomComplete;
        _sdk.RoomDisconnected += OnRoomDisconnect;
        _sdk.MemberUpdate += OnMemberUpdate;
    }

    protected override void Start()
    {
        Own.VUD_RECORD_PATH = Path.Combine(World.Device.PersistentDataPath, RecordFolderName);
        try
        {
            Qmx_FileUtil.DeleteDirectory(Own.VUD_RECORD_PATH);
            Qmx_FileUtil.CreateDirectory(Own.VUD_RECORD_PATH);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A data folder that cannot be written has been reported already; recordings will fail plainly.
            Log.Info($"{VoiceEngine.LogTag} cannot empty the message folder {Own.VUD_RECORD_PATH}: {e.Message}");
        }
        roomtype = 2;
        _sdk.MessageFolder = Own.VUD_RECORD_PATH; // scripts name the files to play: only voice messages are
    }

    protected override void Update()
    {
        if (Own.IsInited)
            _sdk.Poll();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!Own.IsInited)
            return;
        if (focused)
            _sdk.Resume();
        else
            _sdk.Pause();
    }

    protected override void OnDestroy()
    {
        _sdk.EnterRoomCompleted -= OnEnterRoomComplete;
        _sdk.ExitRoomCompleted -= OnExitRoomComplete;
        _sdk.RoomDisconnected -= OnRoomDisconnect;
        _sdk.MemberUpdate -= OnMemberUpdate;
        if (Own.instance != this)
            return;
        // The engine goes with the manager: a later manager (a scene reload) starts from scratch.
        Own.instance = null;
        Own.IsInited = false;
        Own.IsInitSucess = false;
        _sdk.Dispose();
    }

    // ---- start ----

    public void Init(int appId, string? userId, string? authKey)
    {
        if (Own.IsInited)
            return;
        try
        {
            if (appId != 0)
                appID = appId;
            if (!string.IsNullOrEmpty(authKey))
                anthKey = authKey;
            userID = userId ?? "";
            _sdk.SetLogLevels(-1, -1);
            int result = _sdk.Initialize(appID.ToString(CultureInfo.InvariantCulture), userID);
            if (result == 0)
            {
                Own.IsInitSucess = true;
                Own.IsInited = true;
                mRecordFlag = false;
                mPlayFlag = false;
                RenewMessageAuth();
            }
            else
            {
                Own.IsInitSucess = false;
                Log.Info("语音初始化错误：" + result);
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException)
        {
            Log.Error("初始化语音聊天失败！\n" + e.Message);
            Own.IsInitSucess = false;
        }
    }

    // A buffer made here expires: a session that runs longer than half its life gets a new one
    // before its next upload or download, so voice messages keep working in a long session. A
    // server's ticket is renewed by the server (the scripts hand over the fresh one).
    private DateTimeOffset _messageAuthRenewAt;

    private void RenewMessageAuth()
    {
        if (_messageTicket.Length > 0)
        {
            _sdk.ApplyMessageAuthBuffer(System.Text.Encoding.UTF8.GetBytes(_messageTicket));
            _messageAuthRenewAt = DateTimeOffset.MaxValue;
        }
        else if (anthKey.Length > 0)
        {
            _sdk.ApplyMessageAuthBuffer(_sdk.GenerateAuthBuffer(appID, null, userID, anthKey));
            _messageAuthRenewAt = DateTimeOffset.UtcNow + _sdk.AuthLifetime / 2;
        }
        else
        {
            Log.Info($"{VoiceEngine.LogTag} no ticket for voice messages yet: the game server hands one over with the login");
            _messageAuthRenewAt = DateTimeOffset.MaxValue;
        }
    }

    private void RenewMessageAuthWhenOld()
    {
        if (Own.IsInitSucess && DateTimeOffset.UtcNow >= _messageAuthRenewAt)
            RenewMessageAuth();
    }

    /// <summary>Takes the server's ticket for voice messages; used from now on (an empty one goes back to none).</summary>
    public void SetTicket(string? ticket)
    {
        _messageTicket = ticket ?? "";
        if (Own.IsInitSucess)
            RenewMessageAuth();
    }

    /// <summary>Takes the server's ticket for a room, used when the room is entered (an empty one forgets it).</summary>
    public void SetRoomTicket(string? roomid, string? ticket)
    {
        if (string.IsNullOrEmpty(ticket))
            _roomTickets.Remove(roomid ?? "");
        else
            _roomTickets[roomid ?? ""] = ticket;
    }

    public void Uninit()
    {
        Own.IsInited = false;
        Own.IsInitSucess = false;
        _sdk.Uninitialize();
    }

    // ---- rooms ----

    public void SetRoomType(int type) => roomtype = type;

    public void EnterRoom(string? roomid)
    {
        _sdk.ExitRoom();
        if (!Own.IsInitSucess)
            return;
        string room = roomid ?? "";
        byte[] buffer;
        if (_roomTickets.TryGetValue(room, out var ticket))
            buffer = System.Text.Encoding.UTF8.GetBytes(ticket);
        else if (anthKey.Length > 0)
            buffer = _sdk.GenerateAuthBuffer(appID, room, userID, anthKey);
        else
        {
            Log.Info($"{VoiceEngine.LogTag} no ticket for room {room}: the game server hands one over");
            return;
        }
        _sdk.EnterRoom(room, roomtype, buffer);
    }

    public void ExitRoom() => _sdk.ExitRoom();

    public void EnableSpeaker(bool on) => _sdk.EnableSpeaker(on);

    public void EnableMic(bool on) => _sdk.EnableMic(on);

    private void OnEnterRoomComplete(int result, string text)
    {
        if (result == CodeRoomRefused)
            _sdk.ExitRoom();
        else if (result == 0)
            _sdk.EnableSpeaker(true);
    }

    private void OnExitRoomComplete(int result, string text) { }

    private void OnRoomDisconnect(int result, string text) => _sdk.ExitRoom();

    private void OnMemberUpdate(IReadOnlyList<string> members) { }

    // ---- voice messages ----

    public void OnPressStarRecording()
    {
        if (!_sdk.IsSending || !_sdk.IsCaptureDeviceEnabled)
            _sdk.EnableMic(true);
        if (mRecordFlag)
        {
            _sdk.StopRecord();
            mRecordFlag = false;
        }
        string path = curRecordPath = NewMessageFile(userID);
        var started = starRecoderTime = DateTime.Now;
        // The handler keeps this recording's own file and start: a press while recording (refused
        // by the engine) must not make the running recording upload the wrong file.
        RecordStartCode = new AudioRecordDelegateImpl(_sdk, path, (code, _) => OnRecordComplete(code, path, started)).StartCode;
    }

    /// <summary>What the last press to record was answered (0: recording; a voice result code such as no microphone).</summary>
    public int RecordStartCode { get; private set; }

    public void OnUpStopRecording() => _sdk.StopRecord();

    private void OnRecordComplete(int code, string path, DateTime started)
    {
        if (code == 0)
        {
            int length = (int)(DateTime.Now - started).TotalMilliseconds;
            Upload(path, length);
            return;
        }
        mRecordFlag = true;
        if (code != CodeRecordSilent)
            PlayEnd(0);
    }

    private void Upload(string recording, int length)
    {
        mRecordFlag = false;
        GameWorldState.Of(World).Audio.PauseAllSound(true);
        RenewMessageAuthWhenOld();
        _ = new FileUploadDelegateImpl(_sdk, recording, (code, path, fileId) =>
        {
            if (code == 0)
            {
                if (int.TryParse(userID, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int own))
                    PlayFile(own, path, (int)EnumPlayerRecordFileType.MYRECORD);
                ScriptCallbacks.Call("OnRecordEnd", fileId, length, "", "");
            }
            else if (code != CodeUploadKeepsSoundPaused)
            {
                GameWorldState.Of(World).Audio.PauseAllSound(false);
            }
        });
        _sdk.UploadFile(recording);
    }

    public void PlayFile(int uid, string? filepath, int type)
    {
        playRecordFiles.Add(new PlayerRecordFile { type = (EnumPlayerRecordFileType)type, userid = uid, filepath = filepath ?? "" });
        if (mRecordFlag)
            return;
        _sdk.SetSpeakerVolume(PlaybackVolume);
        _sdk.SetMicVolume(PlaybackVolume);
        _rememberedMicVolume = _sdk.GetMicVolume();
        var record = playRecordFiles[0];
        playRecordFiles.RemoveAt(0);
        _ = new AudioPlayDelegateImpl(_sdk, record, OnPlayComplete);
        _sdk.PlayFile(record.filepath);
        mPlayFlag = true;
    }

    private void OnPlayComplete(int code, PlayerRecordFile record)
    {
        try
        {
            if (code == 0)
                PlayEnd(record.userid);
        }
        finally
        {
            GameWorldState.Of(World).Audio.PauseAllSound(false);
            _sdk.SetMicVolume(_rememberedMicVolume);
        }
    }

    private void PlayEnd(int uid)
    {
        mPlayFlag = false;
        if (playRecordFiles.Count == 0)
        {
            ScriptCallbacks.Call("OnPlayRecordEnd", uid, 0, "", 0);
            return;
        }
        var next = playRecordFiles[0];
        playRecordFiles.RemoveAt(0);
        ScriptCallbacks.Call("OnPlayRecordEnd", uid, next.userid, next.filepath, (int)next.type);
    }

    public void DownLoadRecoredFile(int uid, string? fileid)
    {
        if (!_sdk.IsSpeakerEnabled)
            _sdk.EnableSpeaker(true);
        string path = NewMessageFile(uid.ToString(CultureInfo.InvariantCulture));
        RenewMessageAuthWhenOld();
        _ = new FileDownloadDelegateImpl(_sdk, uid, path, (code, file, _, who) =>
        {
            if (code == 0)
                PlayFile(who, file, (int)EnumPlayerRecordFileType.OTHERRECORD);
        });
        _sdk.DownloadFile(fileid ?? "", path);
    }

    public void ClearPlayRecoredFils() => playRecordFiles.Clear();

    /// <summary>"{random id}_{user id}.silk" in the message folder; a user id is kept to safe file-name characters.</summary>
    public static string NewMessageFile(string userId)
    {
        var safe = new string((userId ?? "").Select(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray());
        return Path.Combine(VUD_RECORD_PATH, $"{Guid.NewGuid():N}_{safe}{VoiceMessageFile.Extension}");
    }
}
