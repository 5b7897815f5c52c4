/*
 * Lua chunks call VudVoiceManagerApi, and the tests check the callbacks the scripts receive, the
 * manager's flags and queue, the message folder and the files the service stored. The field _stage
 * holds the current client, service, audio and Lua host, and Another swaps it when a test needs a
 * different microphone or settings. The usual path is Init, press, stepping until the microphone
 * has finished, release, then stepping until OnRecordEnd and OnPlayRecordEnd arrive. Init must
 * come before recording or playing, and Uninit before an Init for another user. A callback is kept
 * as one string, its name first and its arguments separated by bars.
 */
using Qmx.Shell.Services;
using Qmx.Shell.ScriptApi.Game;

namespace Qmx.Shell.Tests.Services.Voice;

/// <summary>
/// Push-to-talk messages as the scripts drive them through the facade: recorded from a
/// synthesized microphone, uploaded to the real voice service, downloaded by another user by
/// file id, decoded and played through the engine's audio, in queue order.
/// </summary>
[Collection(RealTimeVoiceCollection.Name)]
public sealed class VoiceMessageTests : IDisposable
{
    private VoiceStage _stage = new(new ToneCaptureSource(440, 1.0));

    public void Dispose() => _stage.Dispose();

    /// <summary>Replaces the stage with one whose client has other settings.</summary>
    private VoiceStage Another(IVoiceCaptureSource microphone, Func<VoiceServiceSettings, VoiceServiceSettings>? client = null)
    {
        // The old stage goes first because the manager instance, the message folder path and the
        // sound pause flag are static, so two live stages would share them. Storing the new stage
        // in the field lets Dispose clean it up at the end of the test.
        _stage.Dispose();
        return _stage = new VoiceStage(microphone, client);
    }

    private void Lua(string chunk) => _stage.Lua.Host.DoString(chunk);

    private static string[] Parts(string call) => call.Split('|');

    [Fact]
    public void A_recorded_tone_reaches_another_player_by_file_id_and_plays_in_queue_order()
    {
        var microphone = new ToneCaptureSource(440, 1.0, paced: true);
        Another(microphone);
        Lua("VudVoiceManagerApi.Init(0, '1001', '')");
        Assert.True(VudVoiceManager.IsInitSucess);

        // Push to talk: the microphone hears one second of 440 Hz.
        Lua("VudVoiceManagerApi.OnPressStarRecording()");
        _stage.StepUntil(() => microphone.Finished, () => "the microphone never gave its tone");
        Lua("VudVoiceManagerApi.OnUpStopRecording()");
        // The call splits into five parts: the name, the file id, the duration in milliseconds and
        // two empty arguments.
        var recordEnd = Parts(_stage.StepUntilCall("OnRecordEnd"));
        string fileId = recordEnd[1];
        Assert.True(VoiceFileIds.IsValid(fileId), fileId);
        // The lower bound leaves 50 ms of slack under the one-second tone, and the wide upper
        // bound tolerates a slow machine.
        Assert.InRange(int.Parse(recordEnd[2]), 950, 20_000); // milliseconds between press and release
        // Remembered now because the later download puts a second file ending in _1001.silk in the
        // same folder, and the two must be told apart.
        string ownRecording = _stage.Manager.curRecordPath;
        Assert.Equal(["", ""], recordEnd[3..]);
        Assert.True(Qmx_GameAPI.gPauseAllSound, "game sound pauses while the own message plays");

        // The own message plays back first; when it ends the queue is empty and sound comes back.
        Assert.Equal("OnPlayRecordEnd|1001|0||0", _stage.StepUntilCall("OnPlayRecordEnd"));
        Assert.False(Qmx_GameAPI.gPauseAllSound);

        // Another player, with a buffer of their own, downloads the message by its id.
        Lua("VudVoiceManagerApi.Uninit() VudVoiceManagerApi.Init(0, '2002', '')");
        Assert.True(VudVoiceManager.IsInitSucess);
        var heard = new List<float[]>();
        Lua($"VudVoiceManagerApi.DownLoadRecoredFile(1001, '{fileId}')");
        _stage.StepUntil(() => _stage.Manager.mPlayFlag, () => "the download never played");
        var playing = Assert.Single(_stage.Audio.Voices, v => v.IsPlaying);
        Assert.NotNull(playing.Clip.Samples);
        // The samples are taken while the clip still plays and are analysed after the end callback
        // has been checked.
        heard.Add(playing.Clip.Samples!);

        // A download is named after the sender, 1001, and not after the local user, 2002. Both
        // files therefore match the pattern, and the own recording has to be filtered out by its
        // path.
        string downloaded = Assert.Single(Directory.GetFiles(VudVoiceManager.VUD_RECORD_PATH, "*_1001.silk"), f => f != ownRecording);
        Assert.Equal(File.ReadAllBytes(ownRecording), File.ReadAllBytes(downloaded));
        // The 1 skips the end already reported for the first playback; without it that earlier
        // call, which has the same text, would satisfy the wait at once.
        Assert.Equal("OnPlayRecordEnd|1001|0||0", _stage.StepUntilCall("OnPlayRecordEnd", 1));
        Assert.False(_stage.Manager.mPlayFlag);

        double frequency = Spectrum.DominantFrequency(heard[0], 16000);
        Assert.InRange(frequency, 437, 443);
        Assert.InRange(heard[0].Length / 16000.0, 0.9, 1.1);
        Assert.InRange(Spectrum.Rms(heard[0]), 0.2, 0.5); // the tone's level survives the codec
    }

    [Fact]
    public void Messages_queued_after_a_failed_recording_play_oldest_first_and_the_end_names_the_next()
    {
        // The source can be swapped inside a running client, so the failure and the later good
        // recording happen on one manager and the queue between them survives.
        var microphone = new SwitchableCaptureSource(new FailingCaptureSource());
        var stage = Another(microphone);
        Lua("VudVoiceManagerApi.Init(0, '1001', '')");
        Lua("VudVoiceManagerApi.OnPressStarRecording()");
        // A failed recording is reported to the scripts as a play end with user 0 and no next
        // message. The manager's mRecordFlag stays true afterwards, and while it does PlayFile
        // adds to the queue and starts nothing.
        Assert.Equal("OnPlayRecordEnd|0|0||0", stage.StepUntilCall("OnPlayRecordEnd"));
        Assert.True(stage.Manager.mRecordFlag);

        // Two players' messages arrive while the failed recording holds playback: they only queue.
        string first = Message(2002, 330), second = Message(3003, 550);
        Lua($"VudVoiceManagerApi.PlayFile(2002, '{first}', 1) VudVoiceManagerApi.PlayFile(3003, '{second}', 1)");
        Assert.False(stage.Manager.mPlayFlag);
        Assert.Equal(2, stage.Manager.playRecordFiles.Count);

        // The next recording works; its upload plays the oldest queued message, not the own one.
        var tone = new ToneCaptureSource(440, 0.5);
        microphone.Current = tone;
        Lua("VudVoiceManagerApi.OnPressStarRecording()");
        stage.StepUntil(() => tone.Finished, () => "the microphone never gave its tone");
        Lua("VudVoiceManagerApi.OnUpStopRecording()");
        stage.StepUntilCall("OnRecordEnd");
        var playing = Assert.Single(stage.Audio.Voices, v => v.IsPlaying);
        // Each message has its own pitch, so the frequency tells which one plays: 330 Hz is from
        // 2002, 550 Hz from 3003 and 440 Hz is the own recording.
        Assert.InRange(Spectrum.DominantFrequency(playing.Clip.Samples, 16000), 327, 333);

        var end = stage.StepUntilCall("OnPlayRecordEnd", 1);
        // The arguments begin with the user whose message ended, then the next user and the next
        // file. Here 2002 has ended and 3003 follows, so 3003 has already left the queue and the
        // own recording is the one entry that remains.
        Assert.Equal($"OnPlayRecordEnd|2002|3003|{second}|1", end);
        var left = Assert.Single(stage.Manager.playRecordFiles);
        Assert.Equal(EnumPlayerRecordFileType.MYRECORD, left.type);
        Assert.Equal(1001, left.userid);
    }

    /// <summary>A real voice message file of a tone, in the message folder, as a script would name it.</summary>
    private static string Message(int uid, double frequency)
    {
        // 8000 samples are half a second at 16000 Hz, which bounds how long a test must step
        // before the message ends.
        var pcm = new short[8000];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)(12000 * Math.Sin(2 * Math.PI * frequency * i / 16000));
        string path = VudVoiceManager.NewMessageFile(uid.ToString());
        File.WriteAllBytes(path, VoiceMessageFile.Encode(pcm));
        // The path is pasted into a quoted Lua string, where a backslash would start an escape
        // sequence.
        return path.Replace("\\", "/");
    }

    [Fact]
    public void A_message_played_while_another_plays_cuts_in_and_only_it_reports_its_end()
    {
        Lua("VudVoiceManagerApi.Init(0, '1001', '')");
        string first = Message(2002, 330), second = Message(3003, 550);
        Lua($"VudVoiceManagerApi.PlayFile(2002, '{first}', 1)");
        Assert.True(_stage.Manager.mPlayFlag);
        // Moves 0.1 s into a message of half a second, so the first one is still playing when the
        // second arrives.
        _stage.World.Step(0.1);

        Lua($"VudVoiceManagerApi.PlayFile(3003, '{second}', 1)");
        // A single playing voice at the second message's pitch shows that the first was stopped
        // and not mixed in. The empty queue checked below shows that the interrupted message is
        // not put back for later.
        var playing = Assert.Single(_stage.Audio.Voices, v => v.IsPlaying);
        Assert.InRange(Spectrum.DominantFrequency(playing.Clip.Samples, 16000), 547, 553);
        Assert.Empty(_stage.Manager.playRecordFiles);

        Assert.Equal("OnPlayRecordEnd|3003|0||0", _stage.StepUntilCall("OnPlayRecordEnd"));
        // Thirty steps of 1/30 s make one second, longer than either message, so a late end
        // callback from the interrupted one would show up in the count.
        for (int i = 0; i < 30; i++)
            _stage.World.Step(1.0 / 30);
        Assert.Single(_stage.Calls("OnPlayRecordEnd"));
    }

    [Fact]
    public void A_recording_that_reaches_the_longest_message_ends_and_uploads_by_itself()
    {
        // The tone lasts five seconds against a limit of 400 ms, so it is the limit that ends the
        // recording and not the microphone or the release.
        var microphone = new ToneCaptureSource(440, 5);
        var stage = Another(microphone, s => s with { MaxRecording = TimeSpan.FromMilliseconds(400) });
        Lua("VudVoiceManagerApi.Init(0, '1001', '')");
        Lua("VudVoiceManagerApi.OnPressStarRecording()");
        var recordEnd = stage.StepUntilCall("OnRecordEnd");
        Lua("VudVoiceManagerApi.OnUpStopRecording()"); // released late: nothing more happens

        string file = Assert.Single(Directory.GetFiles(VudVoiceManager.VUD_RECORD_PATH));
        // 400 ms in frames of 20 ms are 20 frames, so the recording stops exactly at the limit
        // with no frame beyond it.
        Assert.Equal(20, VoiceMessageFile.ReadFrames(File.ReadAllBytes(file)).Count); // 400 ms
        Assert.Single(stage.Calls("OnRecordEnd"));
        var stored = stage.Service.Files.Get(recordEnd.Split('|')[1]);
        Assert.NotNull(stored);
        Assert.Equal(File.ReadAllBytes(file), stored.Data);
    }

    [Fact]
    public void Losing_the_focus_pauses_the_message_and_regaining_it_plays_on()
    {
        Lua("VudVoiceManagerApi.Init(0, '1001', '')");
        Lua($"VudVoiceManagerApi.PlayFile(2, '{Message(2, 440)}', 1)");
        // The voice is kept in a variable because a paused voice could not be found again by
        // looking for one that is playing.
        var voice = Assert.Single(_stage.Audio.Voices, v => v.IsPlaying);

        _stage.World.NotifyFocus(false);
        Assert.True(voice.IsPaused);
        for (int i = 0; i < 60; i++)
            _stage.World.Step(1.0 / 30); // two seconds: a half-second message would have ended
        Assert.Empty(_stage.Calls("OnPlayRecordEnd"));

        _stage.World.NotifyFocus(true);
        Assert.True(voice.IsPlaying);
        Assert.Equal("OnPlayRecordEnd|2|0||0", _stage.StepUntilCall("OnPlayRecordEnd"));
    }

    [Fact]
    public void Without_a_manager_the_facade_does_nothing()
    {
        _stage.Dispose();
        // A fresh stage has had no Init, so IsInited can be expected to be false at the end.
        // Destroying its manager leaves the static instance null, and an exception from one of the
        // facade calls would fail the test.
        _stage = new VoiceStage();
        Engine.SceneObject.DestroyImmediate(_stage.Manager);
        Assert.Null(VudVoiceManager.instance);
        Lua("""
            VudVoiceManagerApi.Init(1, '1', 'abcdefghijklmnop')
            VudVoiceManagerApi.EnterRoom('r') VudVoiceManagerApi.OnPressStarRecording() VudVoiceManagerApi.OnUpStopRecording()
            VudVoiceManagerApi.PlayFile(1, 'x.silk', 1) VudVoiceManagerApi.DownLoadRecoredFile(1, 'x')
            VudVoiceManagerApi.ClearPlayRecoredFils() VudVoiceManagerApi.SetRoomType(1) VudVoiceManagerApi.Uninit()
            """);
        Assert.False(VudVoiceManager.IsInited);
        Assert.Empty(_stage.Lua.Calls);
    }

    [Fact]
    public void The_message_folder_is_emptied_at_start_and_holds_the_recordings()
    {
        var microphone = new ToneCaptureSource(440, 0.5);
        var stage = Another(microphone);
        Assert.Equal(Path.Combine(stage.Game.DataPath, "gemrecord"), VudVoiceManager.VUD_RECORD_PATH);
        Assert.Equal(2, stage.Manager.roomtype);

        // A client start (a new manager) finds last run's messages and empties the folder.
        File.WriteAllText(Path.Combine(VudVoiceManager.VUD_RECORD_PATH, "old_1.silk"), "from the last run");
        Directory.CreateDirectory(Path.Combine(VudVoiceManager.VUD_RECORD_PATH, "nested"));
        Engine.SceneObject.DestroyImmediate(stage.Manager);
        var manager = stage.Game.Main.AddComponent<VudVoiceManager>();
        // The value is 3 right after the component is added and 2 once the game has stepped, so a
        // new manager needs one step before its state can be relied on. The folder is checked
        // after that step.
        Assert.Equal(3, manager.roomtype);
        stage.Game.Step();
        Assert.Equal(2, manager.roomtype);
        Assert.True(Directory.Exists(VudVoiceManager.VUD_RECORD_PATH));
        Assert.Empty(Directory.GetFileSystemEntries(VudVoiceManager.VUD_RECORD_PATH));

        Lua("VudVoiceManagerApi.Init(0, '77', '')");
        Lua("VudVoiceManagerApi.OnPressStarRecording()");
        stage.StepUntil(() => microphone.Finished, () => "the microphone never gave its tone");
        Lua("VudVoiceManagerApi.OnUpStopRecording()");
        stage.StepUntilCall("OnRecordEnd");
        string file = Assert.Single(Directory.GetFiles(VudVoiceManager.VUD_RECORD_PATH));
        // The name is 32 lowercase hexadecimal digits, an underscore and the user id given to
        // Init, here 77.
        Assert.Matches("^[0-9a-f]{32}_77\\.silk$", Path.GetFileName(file));
        Assert.Equal(file, manager.curRecordPath);
    }

    [Fact]
    public void Init_keeps_the_configured_id_and_key_and_a_second_init_does_nothing()
    {
        Lua("VudVoiceManagerApi.Init(0, '5', '')");
        // The manager holds the stage's configured application id and key and not the values
        // passed to Init; the user id is the argument it takes over.
        Assert.Equal(VoiceStage.AppId, _stage.Manager.appID);
        Assert.Equal(VoiceStage.Key, _stage.Manager.anthKey);
        Assert.Equal("5", _stage.Manager.userID);
        Assert.True(VudVoiceManager.IsInited);

        // These arguments all differ from the first call, so any that were taken over would show.
        // The manager still belongs to user 5.
        Lua("VudVoiceManagerApi.Init(99, '6', 'AnotherKey123456')");
        Assert.Equal(VoiceStage.AppId, _stage.Manager.appID);
        Assert.Equal("5", _stage.Manager.userID);
        Assert.DoesNotContain(_stage.Log, line => line.Contains(VoiceStage.Key));
    }

    [Fact]
    public void A_missing_microphone_reports_the_failed_recording_at_once()
    {
        var stage = Another(new AlsaCaptureSource("qmx-no-such-capture-device"));
        stage.Lua.Host.DoString("VudVoiceManagerApi.Init(0, '1001', '')");

        stage.Lua.Host.DoString("VudVoiceManagerApi.OnPressStarRecording()");

        // No stepping happens between the press and this check: a device that cannot be opened is
        // reported during the press itself, unlike one that fails while recording.
        Assert.Equal(["OnPlayRecordEnd|0|0||0"], stage.Lua.Calls);
        Assert.True(stage.Manager.mRecordFlag);
        Assert.Contains(stage.Log, line => line.Contains("cannot record") && line.Contains("qmx-no-such-capture-device"));
    }

    [Theory]
    [InlineData(typeof(FailingCaptureSource))]
    [InlineData(typeof(SilentCaptureSource))]
    public void A_microphone_that_fails_while_recording_reports_the_failure(Type source)
    {
        // The source is created by reflection, so each listed type needs a public constructor
        // without parameters. The timeout is lowered to 300 ms to keep the wait short for a device
        // that delivers nothing.
        var stage = Another((IVoiceCaptureSource)Activator.CreateInstance(source)!,
            s => s with { SilentDeviceTimeout = TimeSpan.FromMilliseconds(300) });
        stage.Lua.Host.DoString("VudVoiceManagerApi.Init(0, '1001', '')");

        stage.Lua.Host.DoString("VudVoiceManagerApi.OnPressStarRecording()");
        Assert.Equal("OnPlayRecordEnd|0|0||0", stage.StepUntilCall("OnPlayRecordEnd"));
        // The release comes after the failure was reported, and it must not bring the recording
        // back: there is no OnRecordEnd, no local file and nothing stored at the service.
        stage.Lua.Host.DoString("VudVoiceManagerApi.OnUpStopRecording()");

        Assert.Empty(stage.Calls("OnRecordEnd"));
        Assert.Empty(Directory.GetFiles(VudVoiceManager.VUD_RECORD_PATH)); // the broken file is gone
        Assert.Equal(0, stage.Service.Files.Count);
    }

    [Fact]
    public void An_empty_recording_is_silent_and_later_plays_only_queue_until_the_next_recording()
    {
        var stage = Another(new ToneCaptureSource(440, 0));
        stage.Lua.Host.DoString("VudVoiceManagerApi.Init(0, '1001', '')");
        stage.Lua.Host.DoString("VudVoiceManagerApi.OnPressStarRecording() VudVoiceManagerApi.OnUpStopRecording()");
        // An empty recording sends no callback, so the flag is the one sign of its end that the
        // test can wait for.
        stage.StepUntil(() => stage.Manager.mRecordFlag, () => "the empty recording never ended");
        Assert.Empty(stage.Lua.Calls);

        // The named file does not exist, which goes unnoticed here because a queued message is not
        // opened yet.
        stage.Lua.Host.DoString("VudVoiceManagerApi.PlayFile(9, 'a.silk', 1)");
        Assert.False(stage.Manager.mPlayFlag);
        Assert.Equal("OTHERRECORD 9 a.silk", Assert.Single(stage.Manager.playRecordFiles).ToString());

        stage.Lua.Host.DoString("VudVoiceManagerApi.ClearPlayRecoredFils()");
        Assert.Empty(stage.Manager.playRecordFiles);
    }

    [Fact]
    public void A_session_longer_than_the_authentication_buffer_lasts_still_uploads_and_downloads()
    {
        var microphone = new ToneCaptureSource(440, 0.5);
        // Both pauses below last 2.5 s against a lifetime of 2 s, so a buffer made before a pause
        // is stale after it. Upload and download can succeed only if the client makes a new buffer
        // when it needs one.
        var stage = Another(microphone, s => s with { AuthLifetime = TimeSpan.FromSeconds(2) });
        var uploads = new List<int>();
        stage.Manager.Sdk.UploadCompleted += (code, _, _) => uploads.Add(code);
        Lua("VudVoiceManagerApi.Init(0, '1001', '')");
        Thread.Sleep(TimeSpan.FromSeconds(2.5)); // the buffer made at Init has expired

        Lua("VudVoiceManagerApi.OnPressStarRecording()");
        stage.StepUntil(() => microphone.Finished, () => "the microphone never gave its tone");
        Lua("VudVoiceManagerApi.OnUpStopRecording()");
        stage.StepUntil(() => uploads.Count > 0, () => "no upload answer");
        Assert.Equal([0], uploads);
        string fileId = Parts(_stage.StepUntilCall("OnRecordEnd"))[1];
        // Waits out the playback of the own message, so that the later wait, which skips one call,
        // sees the end of the downloaded one.
        _stage.StepUntilCall("OnPlayRecordEnd");

        Thread.Sleep(TimeSpan.FromSeconds(2.5)); // and so has the one made for the upload
        Lua($"VudVoiceManagerApi.DownLoadRecoredFile(1001, '{fileId}')");
        _stage.StepUntilCall("OnPlayRecordEnd", 1);
        Assert.Equal(1, stage.Service.Files.Count);
        Assert.DoesNotContain(stage.Log, line => line.Contains("refused"));
    }

    [Fact]
    public void A_client_with_the_wrong_key_is_refused_by_the_service_and_game_sound_comes_back()
    {
        var microphone = new ToneCaptureSource(440, 0.5);
        var stage = Another(microphone, s => s with { AuthKey = "Zz7xHp3pGw3dAc7a" });
        // A failed upload sends the scripts no callback, so the test listens to the SDK's own
        // event to learn when the answer has come.
        var uploads = new List<int>();
        stage.Manager.Sdk.UploadCompleted += (code, _, _) => uploads.Add(code);
        Lua("VudVoiceManagerApi.Init(0, '1001', '')");
        Lua("VudVoiceManagerApi.OnPressStarRecording()");
        stage.StepUntil(() => microphone.Finished, () => "the microphone never gave its tone");
        Lua("VudVoiceManagerApi.OnUpStopRecording()");
        stage.StepUntil(() => uploads.Count > 0, () => "no upload answer");

        // The service answered and said no, which has a different code from an upload that found
        // no service at all.
        Assert.Equal([VoiceResultCodes.UploadRefused], uploads);
        Assert.Equal(0, stage.Service.Files.Count);
        Assert.False(Qmx_GameAPI.gPauseAllSound);
        Assert.Empty(stage.Lua.Calls);
        Assert.Contains(stage.Log, line => line.Contains("refused") && line.Contains("bad or expired authentication"));
        // Neither the client's key nor the service's may appear in the log, even when the refusal
        // itself is logged.
        Assert.DoesNotContain(stage.Log, line => line.Contains("Zz7xHp3pGw3dAc7a") || line.Contains(VoiceStage.Key));
    }

    [Fact]
    public void An_unreachable_service_fails_the_upload_quietly_and_game_sound_comes_back()
    {
        var microphone = new ToneCaptureSource(440, 0.3);
        // Port 0 lets the system pick a free port. Once the listener has stopped, a connection to
        // that port is turned down quickly, so the test need not wait for a network timeout.
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        int port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop(); // nothing listens there now
        var stage = Another(microphone, s => s with { ServiceUrl = new Uri($"http://127.0.0.1:{port}/") });
        var uploads = new List<int>();
        stage.Manager.Sdk.UploadCompleted += (code, _, _) => uploads.Add(code);
        Lua("VudVoiceManagerApi.Init(0, '1001', '')");
        Lua("VudVoiceManagerApi.OnPressStarRecording()");
        stage.StepUntil(() => microphone.Finished, () => "the microphone never gave its tone");
        Lua("VudVoiceManagerApi.OnUpStopRecording()");
        stage.StepUntil(() => uploads.Count > 0, () => "no upload answer");

        Assert.Equal([VoiceResultCodes.UploadFailed], uploads);
        Assert.False(Qmx_GameAPI.gPauseAllSound);
        Assert.Empty(stage.Lua.Calls);
        Assert.Contains(stage.Log, line => line.StartsWith("Voice: upload failed"));
    }

    [Fact]
    public void A_second_press_while_recording_is_refused_and_the_running_recording_still_goes_out()
    {
        var microphone = new ToneCaptureSource(440, 0.5, paced: true);
        var stage = Another(microphone);
        Lua("VudVoiceManagerApi.Init(0, '1001', '')");
        Lua("VudVoiceManagerApi.OnPressStarRecording()");
        // The path has to be read before the second press, because that press replaces
        // curRecordPath although the running recording goes on writing to the first file.
        string first = stage.Manager.curRecordPath;
        Lua("VudVoiceManagerApi.OnPressStarRecording()");
        Assert.Equal(["OnPlayRecordEnd|0|0||0"], stage.Lua.Calls); // the second press cannot record
        Assert.NotEqual(first, stage.Manager.curRecordPath);

        stage.StepUntil(() => microphone.Finished, () => "the microphone never gave its tone");
        Lua("VudVoiceManagerApi.OnUpStopRecording()");
        var end = stage.StepUntilCall("OnRecordEnd").Split('|');
        // The stored bytes are compared with the first file, which shows that the refused press
        // neither redirected nor cut off the upload.
        Assert.Equal(File.ReadAllBytes(first), stage.Service.Files.Get(end[1])!.Data);
        Assert.InRange(int.Parse(end[2]), 450, 20_000);
    }

    [Fact]
    public void An_upload_still_on_its_way_when_voice_chat_restarts_reports_nothing()
    {
        using var held = new HeldUploadServer();
        var microphone = new ToneCaptureSource(440, 0.3);
        var stage = Another(microphone, s => s with { ServiceUrl = held.Url });
        Lua("VudVoiceManagerApi.Init(0, '1001', '')");
        Lua("VudVoiceManagerApi.OnPressStarRecording()");
        stage.StepUntil(() => microphone.Finished, () => "the microphone never gave its tone");
        Lua("VudVoiceManagerApi.OnUpStopRecording()");
        // The restart must wait until the request has reached the server; otherwise no upload of
        // the old session would be under way when Uninit runs.
        stage.StepUntil(() => held.Received.IsSet, () => "the upload never arrived");

        Lua("VudVoiceManagerApi.Uninit() VudVoiceManagerApi.Init(0, '2002', '')");
        held.Release();
        stage.StepUntil(() => held.Answered, () => "the held answer never went out");
        // Thirty steps with real pauses give the late answer time to cross the network and be
        // processed. A fixed wait is needed because the expected outcome is that nothing happens.
        for (int i = 0; i < 30; i++)
        {
            stage.World.Step(1.0 / 60);
            Thread.Sleep(5);
        }

        Assert.Empty(stage.Lua.Calls);
        Assert.False(stage.Manager.mPlayFlag);
    }

    [Fact]
    public void A_message_that_does_not_decode_gives_no_end_callback_and_sound_comes_back()
    {
        Lua("VudVoiceManagerApi.Init(0, '1001', '')");
        string broken = Path.Combine(VudVoiceManager.VUD_RECORD_PATH, "broken_1.silk");
        File.WriteAllBytes(broken, [1, 2, 3, 4, 5]);
        // Sound is paused beforehand so that its return can be observed. Without this the flag
        // would already be false and the wait below would pass at once.
        Qmx_GameAPI.Qmx_PauseAllSound(true);

        Lua($"VudVoiceManagerApi.PlayFile(1, '{broken.Replace("\\", "/")}', 1)");
        _stage.StepUntil(() => !Qmx_GameAPI.gPauseAllSound, () => "game sound stayed paused");

        Assert.Empty(_stage.Lua.Calls);
        Assert.Contains(_stage.Log, line => line.Contains("cannot play") && line.Contains("not a voice message file"));
    }

    [Theory]
    [InlineData("/etc/hostname")]
    [InlineData("../prefs.json")]
    [InlineData("")]
    public void Only_files_of_the_message_folder_are_played(string path)
    {
        Lua("VudVoiceManagerApi.Init(0, '1001', '')");
        // This is a valid message of 0.2 s one level above the message folder, exactly where
        // "../prefs.json" leads. It would decode and play, so a refusal must come from the folder
        // check and not from the decoder.
        File.WriteAllBytes(Path.Combine(_stage.Game.DataPath, "prefs.json"), VoiceMessageFile.Encode(new short[3200]));
        Qmx_GameAPI.Qmx_PauseAllSound(true);

        Lua($"VudVoiceManagerApi.PlayFile(1, '{path}', 1)");
        _stage.StepUntil(() => !Qmx_GameAPI.gPauseAllSound, () => "game sound stayed paused");

        Assert.DoesNotContain(_stage.Audio.Voices, v => v.IsPlaying);
        Assert.Empty(_stage.Lua.Calls);
        Assert.Contains(_stage.Log, line => line.Contains("is not in the voice message folder"));
    }

    [Fact]
    public void A_message_named_relative_to_the_message_folder_plays()
    {
        Lua("VudVoiceManagerApi.Init(0, '1001', '')");
        // The directory is dropped, so the manager has to resolve the bare file name against the
        // message folder itself.
        string name = Path.GetFileName(Message(5, 440));
        Lua($"VudVoiceManagerApi.PlayFile(5, '{name}', 1)");
        Assert.Equal("OnPlayRecordEnd|5|0||0", _stage.StepUntilCall("OnPlayRecordEnd"));
    }

    [Fact]
    public void A_download_of_an_unknown_or_malformed_id_plays_nothing()
    {
        Lua("VudVoiceManagerApi.Init(0, '2002', '')");
        // This id is well formed but was never stored, while the next one is malformed; both must
        // end without a callback.
        Lua($"VudVoiceManagerApi.DownLoadRecoredFile(1001, '{VoiceFileIds.New()}')");
        Lua("VudVoiceManagerApi.DownLoadRecoredFile(1001, '../../etc/passwd')");
        // The scripts are not told about a failed download, so the test steps for a fixed time and
        // then checks that nothing played and no file was left behind.
        for (int i = 0; i < 30; i++)
        {
            _stage.World.Step(1.0 / 60);
            Thread.Sleep(5);
        }
        Assert.False(_stage.Manager.mPlayFlag);
        Assert.Empty(_stage.Lua.Calls);
        Assert.Empty(Directory.GetFiles(VudVoiceManager.VUD_RECORD_PATH));
    }
}
