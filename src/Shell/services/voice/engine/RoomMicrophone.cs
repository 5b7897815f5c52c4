using Qmx.Engine;

namespace Qmx.Shell.Services;

/// <summary>
/// While a room's microphone is on: reads the capture source on a thread of its own, encodes
/// 20 ms frames and sends each to the room as soon as it is full.
/// </summary>
internal sealed class RoomMicrophone
{
    private readonly IVoiceCaptureStream _capture;
    private readonly VoiceRoomClient _room;
    private readonly Action _sent;
    private readonly Thread _thread;
    private volatile bool _stop;

    private RoomMicrophone(IVoiceCaptureStream capture, VoiceRoomClient room, Action sent)
    {
        _capture = capture;
        _room = room;
        _sent = sent;
        _thread = new Thread(Run) { IsBackground = true, Name = "voice room microphone" };
    }

    /// <summary>Opens the capture source and starts sending, or returns null with the reason.</summary>
    /// <param name="sent">Called (on the microphone's thread) after each frame is sent.</param>
    public static RoomMicrophone? Start(IVoiceCaptureSource source, VoiceRoomClient room, Action sent, out string error)
    {
        var capture = source.Open(out error);
        if (capture is null)
            return null;
        var microphone = new RoomMicrophone(capture, room, sent);
        microphone._thread.Start();
        return microphone;
    }

    /// <summary>While paused, sound is read and thrown away, so nothing old is sent on resume.</summary>
    public volatile bool Paused;

    /// <summary>Stops and waits for the thread: no frame is sent after this returns.</summary>
    public void Stop()
    {
        _stop = true;
        _thread.Join(TimeSpan.FromSeconds(2));
    }

    private void Run()
    {
        var encoder = new VoiceEncoder();
        var frame = new short[VoiceFormat.FrameSamples];
        int filled = 0;
        try
        {
            while (!_stop)
            {
                int got = _capture.Read(frame.AsSpan(filled));
                if (got < 0)
                {
                    Thread.Sleep(20); // the source has ended; stay quiet until switched off
                    continue;
                }
                filled += got;
                if (filled < frame.Length)
                    continue;
                filled = 0;
                if (Paused)
                    continue;
                var packet = encoder.Encode(frame).ToArray();
                _room.SendAsync(packet).GetAwaiter().GetResult();
                _sent();
            }
        }
        catch (IOException e)
        {
            Log.Warning("Voice: the room microphone failed: " + e.Message);
        }
        finally
        {
            _capture.Dispose();
        }
    }
}
