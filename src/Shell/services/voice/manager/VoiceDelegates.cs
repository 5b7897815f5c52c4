namespace Qmx.Shell.Services;

// One-shot adapters between the voice engine's notifications and the manager: each subscribes
// when made, hands the first notification about its own file to its handler, and unsubscribes.
// Matching the file keeps two overlapping operations from both taking the first completion.

/// <summary>Starts a recording; reports -1 with an empty path at once when it cannot start.</summary>
public sealed class AudioRecordDelegateImpl
{
    private readonly VoiceEngine _sdk;
    private readonly string _path;
    private readonly Action<int, string> _handler;

    public AudioRecordDelegateImpl(VoiceEngine sdk, string path, Action<int, string> handler)
    {
        _sdk = sdk;
        _path = path;
        _handler = handler;
        sdk.RecordCompleted += OnComplete;
        StartCode = sdk.StartRecord(path);
        if (StartCode != VoiceResultCodes.Ok)
        {
            sdk.RecordCompleted -= OnComplete;
            handler(-1, "");
        }
    }

    /// <summary>What the engine answered when the recording was asked to start (0: it records).</summary>
    public int StartCode { get; }

    private void OnComplete(int code, string path)
    {
        if (path.Length > 0 && path != _path)
            return;
        _sdk.RecordCompleted -= OnComplete;
        _handler(code, path);
    }
}

public sealed class FileUploadDelegateImpl
{
    private readonly VoiceEngine _sdk;
    private readonly string _path;
    private readonly Action<int, string, string> _handler;

    public FileUploadDelegateImpl(VoiceEngine sdk, string path, Action<int, string, string> handler)
    {
        _sdk = sdk;
        _path = path;
        _handler = handler;
        sdk.UploadCompleted += OnComplete;
    }

    private void OnComplete(int code, string path, string fileId)
    {
        if (path != _path)
            return;
        _sdk.UploadCompleted -= OnComplete;
        _handler(code, path, fileId);
    }
}

/// <summary>Remembers whose message is being downloaded.</summary>
public sealed class FileDownloadDelegateImpl
{
    private readonly VoiceEngine _sdk;
    private readonly int _uid;
    private readonly string _path;
    private readonly Action<int, string, string, int> _handler;

    public FileDownloadDelegateImpl(VoiceEngine sdk, int uid, string path, Action<int, string, string, int> handler)
    {
        _sdk = sdk;
        _uid = uid;
        _path = path;
        _handler = handler;
        sdk.DownloadCompleted += OnComplete;
    }

    private void OnComplete(int code, string path, string fileId)
    {
        if (path != _path)
            return;
        _sdk.DownloadCompleted -= OnComplete;
        _handler(code, path, fileId, _uid);
    }
}

/// <summary>Remembers the queue record being played.</summary>
public sealed class AudioPlayDelegateImpl
{
    private readonly VoiceEngine _sdk;
    private readonly PlayerRecordFile _record;
    private readonly Action<int, PlayerRecordFile> _handler;

    public AudioPlayDelegateImpl(VoiceEngine sdk, PlayerRecordFile record, Action<int, PlayerRecordFile> handler)
    {
        _sdk = sdk;
        _record = record;
        _handler = handler;
        sdk.PlayCompleted += OnComplete;
    }

    private void OnComplete(int code, string path)
    {
        if (path != _record.filepath)
            return;
        _sdk.PlayCompleted -= OnComplete;
        _handler(code, _record);
    }
}
