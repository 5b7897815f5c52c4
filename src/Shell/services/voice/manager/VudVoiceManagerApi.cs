using Qmx.Scripting;

namespace Qmx.Shell.Services;

/// <summary>The scripts' door to voice chat; every call does nothing while no manager exists.</summary>
[ScriptFacing]
public static class VudVoiceManagerApi
{
    public static void Init(int appID, string? userID, string? anthKey) => VudVoiceManager.instance?.Init(appID, userID, anthKey);

    /// <summary>The ticket the game server made for this player's voice messages (handed over with the login answer).</summary>
    public static void SetTicket(string? ticket) => VudVoiceManager.instance?.SetTicket(ticket);

    /// <summary>The ticket the game server made for this player in one live room.</summary>
    public static void SetRoomTicket(string? roomid, string? ticket) => VudVoiceManager.instance?.SetRoomTicket(roomid, ticket);

    public static void SetRoomType(int type) => VudVoiceManager.instance?.SetRoomType(type);

    public static void EnterRoom(string? roomid) => VudVoiceManager.instance?.EnterRoom(roomid);

    public static void ExitRoom() => VudVoiceManager.instance?.ExitRoom();

    public static void EnableSpeaker(bool b) => VudVoiceManager.instance?.EnableSpeaker(b);

    public static void EnableMic(bool b) => VudVoiceManager.instance?.EnableMic(b);

    public static void OnPressStarRecording() => VudVoiceManager.instance?.OnPressStarRecording();

    /// <summary>
    /// How the last press to record was answered: 0 while it records, 4101 without a microphone, another
    /// voice result code for other refusals; 0 without a manager.
    /// </summary>
    public static int RecordStartCode() => VudVoiceManager.instance?.RecordStartCode ?? 0;

    public static void OnUpStopRecording() => VudVoiceManager.instance?.OnUpStopRecording();

    public static void PlayFile(int uid, string? filepath, int type) => VudVoiceManager.instance?.PlayFile(uid, filepath, type);

    public static void DownLoadRecoredFile(int uid, string? fileid) => VudVoiceManager.instance?.DownLoadRecoredFile(uid, fileid);

    public static void ClearPlayRecoredFils() => VudVoiceManager.instance?.ClearPlayRecoredFils();

    public static void Uninit()
    {
        if (VudVoiceManager.instance is { } manager)
            manager.Uninit();
        else
            VudVoiceManager.IsInited = VudVoiceManager.IsInitSucess = false;
    }
}
