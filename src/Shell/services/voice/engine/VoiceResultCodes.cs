namespace Qmx.Shell.Services;

/// <summary>Result codes of the voice engine's operations and notifications; 0 is success everywhere.</summary>
public static class VoiceResultCodes
{
    public const int Ok = 0;

    // Initialising.
    public const int NotConfigured = 1;
    public const int BadUserId = 2;
    public const int NotInitialised = 3;

    // Rooms.
    public const int RoomUnreachable = 7001;
    public const int RoomLost = 7002;
    /// <summary>The service refused the room's authentication buffer.</summary>
    public const int RoomRefused = 7007;

    // Recording.
    public const int RecordNoMicrophone = 4101;
    public const int RecordDeviceFault = 4102;
    /// <summary>Nothing was recorded (released at once): not worth telling the player.</summary>
    public const int RecordEmpty = 4103;
    public const int RecordBusy = 4104;
    public const int RecordFileError = 4105;

    // Uploading.
    /// <summary>The upload was dropped because the engine shut down.</summary>
    public const int UploadCancelled = 8193;
    public const int UploadRefused = 8194;
    public const int UploadFailed = 8195;
    public const int UploadNoFile = 8196;

    // Downloading.
    public const int DownloadNotFound = 12289;
    public const int DownloadRefused = 12290;
    public const int DownloadFailed = 12291;

    // Playing.
    public const int PlayUnreadable = 20481;
    public const int PlayReplaced = 20482;
}
