/*
 * Carries voice messages and live rooms for one application and user, and turns work that ends
 * elsewhere into events on the main thread. Initialize has to succeed first, since recording,
 * transfers, playback and entering a room turn back without it. Background tasks and the recorder
 * hand their results to Post, which queues them, and Poll runs the queue, so no event from them
 * arrives unless Poll is called. A recording and the room's microphone take turns on the capture
 * device, tracked by _recorder, _room and _micWanted. Uninitialize ends one start and allows
 * another, while Dispose also cancels _shutdown and so closes Post for good.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Audio;

namespace Qmx.Shell.Services;

/// <summary>
/// The client side of voice chat: voice messages (record to a file, upload for a file id,
/// download by file id, play) and live rooms over the voice service. Operations are called on the
/// main thread; whatever finishes later is reported by the events, raised from <see cref="Poll"/>
/// on the main thread. Nothing is reported before <see cref="Initialize"/> succeeds.
/// </summary>
public sealed partial class VoiceEngine : IDisposable
{
    public const string LogTag = "Voice:";
    /// <summary>
    /// Bounds a whole transfer, body included: SendAsync is called without a completion option, so
    /// it returns only once the response has been read in full.
    /// </summary>
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan RoomConnectTimeout = TimeSpan.FromSeconds(10);

    private readonly VoiceServiceSettings _settings;
    /// <summary>
    /// Filled from any thread through Post and emptied by Poll, hence the concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<Action> _notifications = new();
    private readonly HttpClient _http;
    /// <summary>
    /// Cancelled by Dispose and not by Uninitialize, because a cancelled source cannot be reset and
    /// the engine may be started again.
    /// </summary>
    private readonly CancellationTokenSource _shutdown = new();
    /// <summary>
    /// Null until Initialize succeeds, so code that reads it must check IsInitialized first, as the
    /// room and file operations do.
    /// </summary>
    private Uri _service = null!;
    private int _appId;
    private string _userId = "";
    private byte[]? _messageAuth;
    /// <summary>
    /// Belongs to the main thread: set by StartRecord and cleared by FinishRecord or Uninitialize.
    /// EnableMic reads it too, to leave the device alone during a recording.
    /// </summary>
    private VoiceRecorder? _recorder;
    private MessagePlayback? _playback;
    /// <summary>
    /// Remembered, not just passed on, because a message or room microphone started during a pause
    /// must begin paused as well. Room sound that arrives meanwhile is taken from the mixer and
    /// dropped.
    /// </summary>
    private bool _paused;
    private int _generation; // a new one per start: transfers of an earlier start report nothing

    public VoiceEngine(VoiceServiceSettings? settings = null)
    {
        _settings = settings ?? VoiceServiceSettings.Current;
        _http = new HttpClient { Timeout = RequestTimeout };
    }

    public event Action<int, string>? EnterRoomCompleted;
    public event Action<int, string>? ExitRoomCompleted;
    public event Action<int, string>? RoomDisconnected;
    public event Action<IReadOnlyList<string>>? MemberUpdate;
    public event Action<int, string>? RecordCompleted;
    /// <summary>
    /// The arguments are code, path, file id, here and in DownloadCompleted. DownloadFile takes the
    /// id before the path, so two strings are easily swapped.
    /// </summary>
    public event Action<int, string, string>? UploadCompleted;
    public event Action<int, string, string>? DownloadCompleted;
    public event Action<int, string>? PlayCompleted;

    public bool IsInitialized { get; private set; }
    public int WriteLogLevel { get; private set; }
    public int PrintLogLevel { get; private set; }
    public int SpeakerVolume { get; private set; } = 100;
    public int MicVolume { get; private set; } = 100;
    /// <summary>
    /// Stays true after StopRecord until Poll runs FinishRecord, so a StartRecord made straight
    /// after StopRecord still gets RecordBusy.
    /// </summary>
    public bool IsRecording => _recorder is not null;

    /// <summary>
    /// When set, only voice message files in this folder are played (scripts name the files);
    /// a relative path is taken from here.
    /// </summary>
    public string? MessageFolder { get; set; }
    /// <summary>
    /// True for a paused message too, and until Poll notices that the sound has ended.
    /// </summary>
    public bool IsPlaying => _playback is not null;

    /// <summary>Starts the engine for an application (decimal text) and a user; 0 on success.</summary>
    public int Initialize(string appId, string userId)
    {
        // A second call changes nothing, even with another user id; Uninitialize has to come first
        // to switch user.
        if (IsInitialized)
            return VoiceResultCodes.Ok;
        if (_settings.ResolveServiceUrl() is not { } service)
        {
            Log.Warning($"{LogTag} no voice service is configured");
            return VoiceResultCodes.NotConfigured;
        }
        // NumberStyles.None takes bare digits only: "123" passes, while "+123", " 123" and "-1"
        // are refused, as is "0". The out argument writes _appId even on refusal, which does no
        // more than leave it at 0 while IsInitialized is false.
        if (!int.TryParse(appId, NumberStyles.None, CultureInfo.InvariantCulture, out _appId) || _appId == 0)
            return VoiceResultCodes.NotConfigured;
        // The limit is on UTF-8 bytes, not characters: a name of ten "é" counts as 20.
        if (string.IsNullOrEmpty(userId) || Encoding.UTF8.GetByteCount(userId) > VoiceRoomProtocol.MaxUserIdBytes)
            return VoiceResultCodes.BadUserId;
        _userId = userId;
        _service = service;
        IsInitialized = true;
        Detail($"{LogTag} started for user {userId}");
        return VoiceResultCodes.Ok;
    }

    public void SetLogLevels(int write, int print)
    {
        // Only the print level gates Detail, and warnings pass whatever the levels are. Set the
        // levels before Initialize to see its start line.
        WriteLogLevel = write;
        PrintLogLevel = print;
    }

    /// <summary>The buffer the service asks for, for a room or (room null) for voice messages.</summary>
    public byte[] GenerateAuthBuffer(int appId, string? roomId, string userId, string key) =>
        VoiceAuthBuffer.Create(appId, roomId, userId, key, DateTimeOffset.UtcNow + _settings.AuthLifetime);

    /// <summary>The buffer uploads and downloads present.</summary>
    public void ApplyMessageAuthBuffer(byte[] buffer) => _messageAuth = buffer;

    /// <summary>How long a buffer made by <see cref="GenerateAuthBuffer"/> stays good.</summary>
    public TimeSpan AuthLifetime => _settings.AuthLifetime;

    public void SetSpeakerVolume(int volume)
    {
        // Out-of-range values are pulled in rather than refused: 250 becomes 200 and -5 becomes 0.
        // A message already playing changes at once; room sound takes the new volume with its next
        // piece.
        SpeakerVolume = Math.Clamp(volume, 0, 200);
        _playback?.ApplyVolume(PlaybackGain);
    }

    public void SetMicVolume(int volume) => MicVolume = Math.Clamp(volume, 0, 200);

    public int GetMicVolume() => MicVolume;

    // ---- voice messages ----

    /// <summary>Starts recording into a voice message file; non-zero when it cannot start (no microphone, busy).</summary>
    public int StartRecord(string path)
    {
        if (!IsInitialized)
            return VoiceResultCodes.NotInitialised;
        if (_recorder is not null)
            return VoiceResultCodes.RecordBusy;
        if (_room?.Microphone is not null)
            StopRoomMicrophone(); // the device serves one reader; the room's microphone comes back afterwards
        VoiceRecorder? recorder;
        int code;
        string error;
        try
        {
            // The full path is taken first because a bare file name has an empty directory part,
            // which CreateDirectory rejects.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // The callback goes through Post, so FinishRecord runs in a later step of the main
            // thread. A recording that ends at once therefore cannot clear _recorder before it is
            // assigned below.
            recorder = VoiceRecorder.Start(path, _settings, (c, p) => Post(() => FinishRecord(c, p)), out code, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{LogTag} cannot record to {path}: {e.Message}");
            return VoiceResultCodes.RecordFileError;
        }
        if (recorder is null)
        {
            Log.Warning($"{LogTag} cannot record: {error}");
            return code;
        }
        _recorder = recorder;
        return VoiceResultCodes.Ok;
    }

    /// <summary>Ends the recording; <see cref="RecordCompleted"/> follows.</summary>
    public void StopRecord() => _recorder?.Stop();

    private void FinishRecord(int code, string path)
    {
        // Cleared before the event so that a RecordCompleted handler can start the next recording
        // straight away.
        _recorder = null;
        // _micWanted is read now, not when the recording began, so an EnableMic call made during
        // the recording decides whether the room microphone returns.
        if (_micWanted && _room is not null)
            StartRoomMicrophone();
        RecordCompleted?.Invoke(code, path);
    }

    /// <summary>Uploads a voice message file; <see cref="UploadCompleted"/> follows with its file id.</summary>
    public void UploadFile(string path)
    {
        if (!IsInitialized)
            return;
        // Address and buffer are read on the caller's thread, so a buffer applied later serves
        // later transfers and leaves this one alone.
        var service = _service;
        var auth = _messageAuth ?? [];
        int generation = _generation;
        _ = Task.Run(async () =>
        {
            var (code, fileId) = await Upload(service, auth, path).ConfigureAwait(false);
            // The generation is compared when Poll runs the action, not when it is queued. If the
            // upload began in generation 0 and Uninitialize has since made it 1, the result is
            // dropped, even when the engine was started again.
            Post(() => { if (generation == _generation) UploadCompleted?.Invoke(code, path, fileId); });
        });
    }

    private async Task<(int, string)> Upload(Uri service, byte[] auth, string path)
    {
        byte[] data;
        try
        {
            data = await File.ReadAllBytesAsync(path, _shutdown.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // ArgumentException covers an empty or malformed path, so a bad name is reported as a
            // missing file instead of being lost in the unobserved task.
            Log.Warning($"{LogTag} cannot upload {path}: {e.Message}");
            return (VoiceResultCodes.UploadNoFile, "");
        }
        catch (OperationCanceledException)
        {
            return (VoiceResultCodes.UploadCancelled, "");
        }
        using var request = new HttpRequestMessage(HttpMethod.Post, FilesAddress(service, null));
        request.Headers.TryAddWithoutValidation(VoiceRoomProtocol.AuthHeader, Encoding.UTF8.GetString(auth));
        request.Content = new ByteArrayContent(data);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        try
        {
            using var response = await _http.SendAsync(request, _shutdown.Token).ConfigureAwait(false);
            if (response.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden)
            {
                Log.Warning($"{LogTag} the voice service refused the upload");
                return (VoiceResultCodes.UploadRefused, "");
            }
            if (!response.IsSuccessStatusCode)
            {
                Log.Warning($"{LogTag} upload failed: HTTP {(int)response.StatusCode}");
                return (VoiceResultCodes.UploadFailed, "");
            }
            using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync(_shutdown.Token).ConfigureAwait(false));
            string fileId = doc.RootElement.GetProperty("fileId").GetString() ?? "";
            // The id has to pass the same test DownloadFile applies, so an upload never reports
            // success with an id that could not be fetched again.
            return VoiceFileIds.IsValid(fileId) ? (VoiceResultCodes.Ok, fileId) : (VoiceResultCodes.UploadFailed, "");
        }
        catch (Exception e) when (_shutdown.IsCancellationRequested && e is OperationCanceledException or ObjectDisposedException)
        {
            return (VoiceResultCodes.UploadCancelled, "");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Warning($"{LogTag} upload failed: {e.Message}");
            return (VoiceResultCodes.UploadFailed, "");
        }
    }

    /// <summary>Downloads a message by file id into <paramref name="path"/>; <see cref="DownloadCompleted"/> follows.</summary>
    public void DownloadFile(string fileId, string path)
    {
        if (!IsInitialized)
            return;
        if (!VoiceFileIds.IsValid(fileId))
        {
            // Only ids the service hands out go into an address.
            Log.Warning($"{LogTag} \"{fileId}\" is not a voice message id");
            // Posted rather than raised here, so the caller sees the event from Poll as with a
            // real download, never inside its own call.
            Post(() => DownloadCompleted?.Invoke(VoiceResultCodes.DownloadNotFound, path, fileId));
            return;
        }
        var service = _service;
        var auth = _messageAuth ?? [];
        int generation = _generation;
        _ = Task.Run(async () =>
        {
            int code = await Download(service, auth, fileId, path).ConfigureAwait(false);
            Post(() => { if (generation == _generation) DownloadCompleted?.Invoke(code, path, fileId); });
        });
    }

    private async Task<int> Download(Uri service, byte[] auth, string fileId, string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, FilesAddress(service, fileId));
        request.Headers.TryAddWithoutValidation(VoiceRoomProtocol.AuthHeader, Encoding.UTF8.GetString(auth));
        // The body goes to a side file first, so a broken transfer leaves an earlier file at the
        // path untouched.
        string partial = path + ".part";
        try
        {
            using var response = await _http.SendAsync(request, _shutdown.Token).ConfigureAwait(false);
            if (response.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden)
            {
                Log.Warning($"{LogTag} the voice service refused the download of {fileId}");
                return VoiceResultCodes.DownloadRefused;
            }
            if (response.StatusCode == HttpStatusCode.NotFound)
                return VoiceResultCodes.DownloadNotFound;
            if (!response.IsSuccessStatusCode)
                return VoiceResultCodes.DownloadFailed;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // The block closes the file before the move below; an open file cannot be renamed on
            // every platform.
            await using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write))
                await response.Content.CopyToAsync(file, _shutdown.Token).ConfigureAwait(false);
            File.Move(partial, path, overwrite: true);
            return VoiceResultCodes.Ok;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Timeout and shutdown both land here and give DownloadFailed; unlike uploads,
            // downloads have no code of their own for cancellation.
            Log.Warning($"{LogTag} download of {fileId} failed: {e.Message}");
            try { File.Delete(partial); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return VoiceResultCodes.DownloadFailed;
        }
    }

    private Uri FilesAddress(Uri service, string? fileId)
    {
        var builder = new UriBuilder(service);
        // Trimming avoids a double slash: a service path of "/chat/" gives "/chat/voice/files",
        // and "/" gives "/voice/files".
        builder.Path = builder.Path.TrimEnd('/') + "/voice/files" + (fileId is null ? "" : "/" + fileId);
        // The user id is escaped so that a "&" or "=" in it stays part of the value.
        builder.Query = $"app={_appId}&user={Uri.EscapeDataString(_userId)}";
        return builder.Uri;
    }

    /// <summary>
    /// Plays a voice message file through the engine's audio; a message still playing is cut
    /// (reported with <see cref="VoiceResultCodes.PlayReplaced"/>). <see cref="PlayCompleted"/> follows.
    /// </summary>
    public void PlayFile(string path)
    {
        if (!IsInitialized)
            return;
        if (_playback is { } current)
        {
            // The old message is cut before the new path is examined, so it ends with PlayReplaced
            // even if the new file proves unreadable.
            _playback = null;
            current.Dispose();
            Post(() => PlayCompleted?.Invoke(VoiceResultCodes.PlayReplaced, current.Path));
        }
        if (MessageFileOf(path) is not { } file)
        {
            Log.Warning($"{LogTag} cannot play {path}: it is not in the voice message folder");
            Post(() => PlayCompleted?.Invoke(VoiceResultCodes.PlayUnreadable, path));
            return;
        }
        float[] samples;
        try
        {
            samples = VoiceMessageFile.Decode(File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Log.Warning($"{LogTag} cannot play {path}: {e.Message}");
            Post(() => PlayCompleted?.Invoke(VoiceResultCodes.PlayUnreadable, path));
            return;
        }
        var audio = World.Current?.Audio;
        if (audio is null)
        {
            Post(() => PlayCompleted?.Invoke(VoiceResultCodes.PlayUnreadable, path));
            return;
        }
        var clip = AudioClip.FromSamples("voice:" + Path.GetFileName(path), samples, VoiceFormat.Channels, VoiceFormat.SampleRate);
        _playback = new MessagePlayback(path, audio.CreateVoice(clip));
        _playback.ApplyVolume(PlaybackGain);
        _playback.Voice.Play();
        // Poll takes a voice that is neither playing nor paused as finished, so a message started
        // during a pause waits for Resume.
        if (_paused)
            _playback.Voice.Pause();
    }

    private string? MessageFileOf(string path)
    {
        // GetFullPath throws on an empty path or a null character; returning null here lets
        // PlayFile report PlayUnreadable instead.
        if (string.IsNullOrEmpty(path) || path.IndexOf('\0') >= 0)
            return null;
        if (MessageFolder is not { } folder)
            return Path.GetFullPath(path);
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        string full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(root, path));
        // GetFullPath has already resolved any "..", and the separator keeps out sibling folders:
        // with root "/data/msg", "/data/msg/a" passes but "/data/msg2/a" does not.
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>
    /// Volumes above 100 play at full gain: 40 gives 0.4, while 100 and 150 both give 1. With the
    /// speaker off a message runs on silently and still completes.
    /// </summary>
    private float PlaybackGain => SpeakerEnabled ? Math.Min(1f, SpeakerVolume / 100f) : 0f;

    // ---- the frame ----

    /// <summary>Delivers what finished since the last poll, and feeds the room's sound to the speaker. Main thread.</summary>
    public void Poll()
    {
        if (_playback is { } playing && !playing.Voice.IsPlaying && !playing.Voice.IsPaused)
        {
            // Cleared before the event, so a PlayCompleted handler can call PlayFile without the
            // finished message being reported again as replaced.
            _playback = null;
            playing.Dispose();
            PlayCompleted?.Invoke(VoiceResultCodes.Ok, playing.Path);
        }
        PlayRoomSound();
        // Runs until the queue is empty, so actions queued by a handler are delivered in this same
        // call. Each one is guarded separately, so a handler that throws does not hold back the
        // rest.
        while (_notifications.TryDequeue(out var notify))
        {
            try
            {
                notify();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Exception(e);
            }
        }
    }

    public void Pause()
    {
        // A recording in progress is not paused; only playback and the room's microphone are.
        _paused = true;
        _playback?.Voice.Pause();
        if (_room?.Microphone is { } mic)
            mic.Paused = true;
    }

    public void Resume()
    {
        _paused = false;
        _playback?.Voice.Resume();
        if (_room?.Microphone is { } mic)
            mic.Paused = false;
    }

    /// <summary>Stops everything: the room, the recording, transfers and playback. Nothing is reported afterwards.</summary>
    public void Uninitialize()
    {
        if (!IsInitialized)
            return;
        IsInitialized = false;
        // Transfers still running may post after the queue is cleared below; the new number is
        // what silences them.
        _generation++;
        CloseRoom();
        _recorder?.StopAndWait();
        _recorder = null;
        _playback?.Dispose();
        _playback = null;
        // Comes last, so that whatever the steps above have queued is thrown away too.
        _notifications.Clear();
    }

    public void Dispose()
    {
        // Comes first so the room and the recorder are closed before the transfers are cancelled
        // and the client they use goes away. A repeated Dispose does no harm, as each step
        // tolerates it.
        Uninitialize();
        if (!_shutdown.IsCancellationRequested)
            _shutdown.Cancel();
        _http.Dispose();
    }

    private void Post(Action notify)
    {
        // After Dispose results are dropped, since a transfer may finish when nobody polls any
        // more.
        if (!_shutdown.IsCancellationRequested)
            _notifications.Enqueue(notify);
    }

    private void Detail(string line)
    {
        if (PrintLogLevel > 0)
            Log.Info(line);
    }

    private sealed class MessagePlayback(string path, IAudioVoice voice) : IDisposable
    {
        public string Path { get; } = path;
        public IAudioVoice Voice { get; } = voice;

        public void ApplyVolume(float gain) => Voice.Volume = gain;

        public void Dispose()
        {
            // The voice plays from the clip, so it is stopped and disposed before the clip is
            // destroyed. Path stays readable afterwards, and the completion events rely on that.
            Voice.Stop();
            Voice.Dispose();
            Voice.Clip.Destroy(); // frees the sound device's copy of the decoded message
        }
    }
}
