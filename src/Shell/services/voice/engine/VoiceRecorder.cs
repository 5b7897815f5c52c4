using Qmx.Engine;

namespace Qmx.Shell.Services;

/// <summary>
/// One recording into a voice message file, on a thread of its own: reads the capture source,
/// encodes 20 ms frames and writes them until stopped or full. Reports once, through the callback (on its
/// thread): 0 with frames written, <see cref="VoiceResultCodes.RecordEmpty"/> with none,
/// <see cref="VoiceResultCodes.RecordDeviceFault"/> when the device fails or stays silent. A failed
/// file is deleted.
/// </summary>
internal sealed class VoiceRecorder
{
    private readonly IVoiceCaptureStream _capture;
    private readonly string _path;
    private readonly VoiceServiceSettings _settings;
    private readonly Action<int, string> _finished;
    private readonly ManualResetEventSlim _stop = new();
    private readonly Thread _thread;

    private VoiceRecorder(IVoiceCaptureStream capture, string path, VoiceServiceSettings settings, Action<int, string> finished)
    {
        _capture = capture;
        _path = path;
        _settings = settings;
        _finished = finished;
        _thread = new Thread(Run) { IsBackground = true, Name = "voice recording" };
    }

    public string Path => _path;

    /// <summary>Starts recording, or returns the failure code with the reason.</summary>
    public static VoiceRecorder? Start(string path, VoiceServiceSettings settings, Action<int, string> finished, out int code, out string error)
    {
        var capture = settings.CaptureSource.Open(out error);
        if (capture is null)
        {
            code = VoiceResultCodes.RecordNoMicrophone;
            return null;
        }
        var recorder = new VoiceRecorder(capture, path, settings, finished);
        recorder._thread.Start();
        code = VoiceResultCodes.Ok;
        return recorder;
    }

    /// <summary>Asks the recording to end; the callback follows.</summary>
    public void Stop() => _stop.Set();

    /// <summary>Stops and waits for the thread (shut-down).</summary>
    public void StopAndWait()
    {
        _stop.Set();
        _thread.Join(TimeSpan.FromSeconds(2));
    }

    private void Run()
    {
        int code;
        try
        {
            code = Record();
        }
        catch (IOException e)
        {
            Log.Warning("Voice: recording failed: " + e.Message);
            code = VoiceResultCodes.RecordDeviceFault;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning("Voice: recording failed: " + e.Message);
            code = VoiceResultCodes.RecordFileError;
        }
        finally
        {
            _capture.Dispose();
        }
        if (code != VoiceResultCodes.Ok)
            TryDelete(_path);
        _finished(code, code == VoiceResultCodes.Ok ? _path : "");
    }

    private int Record()
    {
        int maxFrames = (int)(_settings.MaxRecording.TotalMilliseconds / VoiceFormat.FrameMilliseconds);
        long silentLimit = (long)_settings.SilentDeviceTimeout.TotalMilliseconds;
        var encoder = new VoiceEncoder();
        var frame = new short[VoiceFormat.FrameSamples];
        int filled = 0, frames = 0;
        bool ended = false;
        var lastSound = Environment.TickCount64;
        using (var file = new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.Read))
        {
            VoiceMessageFile.WriteHeader(file);
            while (!_stop.IsSet)
            {
                if (frames >= maxFrames)
                    break; // a full message ends by itself, as a phone's recorder does
                if (ended)
                {
                    _stop.Wait(50); // the source has nothing more: keep what came until released
                    continue;
                }
                int got = _capture.Read(frame.AsSpan(filled));
                if (got < 0)
                {
                    ended = true;
                    continue;
                }
                if (got == 0)
                {
                    if (Environment.TickCount64 - lastSound > silentLimit)
                        throw new IOException("the microphone gives no sound");
                    continue;
                }
                lastSound = Environment.TickCount64;
                filled += got;
                if (filled < frame.Length)
                    continue;
                VoiceMessageFile.WriteFrame(file, encoder.Encode(frame));
                frames++;
                filled = 0;
            }
        }
        return frames == 0 ? VoiceResultCodes.RecordEmpty : VoiceResultCodes.Ok;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
