using System.Diagnostics;
using Qmx.Client.DevTools.Recording;
using Qmx.Engine;

namespace Qmx.Client.DevTools;

/// <summary>
/// The developer tools the command line asked for, attached to the running world for its lifetime:
/// live reload of a development folder, and the recording or replay of the session. The frame loop
/// asks it for each frame's length (a replay's come from its record).
/// </summary>
public sealed class DevToolsSession : IDisposable
{
    /// <summary>The exit code of a replay that did not go as recorded.</summary>
    public const int ReplayDiverged = 5;

    private readonly List<IDisposable> _tools = [];
    private readonly Stopwatch _replayPace = new();
    private double _replayedSeconds;

    private DevToolsSession()
    {
    }

    public LiveReload? LiveReload { get; private set; }
    public Inspector.NetworkInspector? Inspector { get; private set; }
    public SessionRecorder? Recorder { get; private set; }
    public SessionReplay? Replay { get; private set; }

    public bool Replaying => Replay is not null;

    /// <summary>Reads the record a replay asks for before anything starts; a bad one is one line on <paramref name="error"/>.</summary>
    public static bool TryReadReplay(ClientOptions options, TextWriter error, out SessionRecord? record)
    {
        record = null;
        if (options.ReplayPath is not { } path)
            return true;
        try
        {
            record = SessionRecordReader.Read(path);
            return true;
        }
        catch (SessionRecordException e)
        {
            error.WriteLine($"qmx-hall: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// A recorded or replayed session's world reads its clock from the frames' lengths, which the record
    /// keeps, instead of from the machine; null otherwise (the world's own clock).
    /// </summary>
    public static IClock? ClockFor(ClientOptions options) =>
        options.RecordPath is not null || options.ReplayPath is not null ? new ManualClock() : null;

    /// <summary>The device the world runs on: a replay's logs in as the recorded one, whatever data folder it was given.</summary>
    public static Qmx.Engine.Platform.IDeviceFacts DeviceFor(Qmx.Engine.Platform.IDeviceFacts machine, SessionRecord? replay) =>
        replay is null ? machine : RecordedDevice.For(machine, replay);

    public static DevToolsSession Start(World world, ClientOptions options, SessionRecord? replay = null, bool debugConsole = false)
    {
        var session = new DevToolsSession();
        // The inspector only listens until it is shown; headless there is nothing to show it on.
        if (!options.Headless)
            session.Inspector = session.Add(new Inspector.NetworkInspector(world, announce: debugConsole));
        if (options.DevContentDir is { } folder)
            session.LiveReload = session.Add(new LiveReload(world, folder));
        if (replay is not null)
        {
            session.Replay = session.Add(new SessionReplay(world, replay));
            Log.Info($"Replay: {replay.FrameCount} frames, {replay.TotalSeconds:0.0} s recorded");
        }
        else if (options.RecordPath is { } record)
        {
            session.Recorder = session.Add(SessionRecorder.Start(world, record, options.StartupCommand ?? options.LaunchLink ?? ""));
        }
        return session;
    }

    /// <summary>The length of the next frame: <paramref name="live"/>, or the record's. False when a replay has ended.</summary>
    public bool NextFrame(double live, out double seconds)
    {
        if (Replay is not { } replay)
        {
            seconds = live;
            return true;
        }
        return replay.TryBeginFrame(out seconds);
    }

    /// <summary>In a window a replay keeps the recorded pace: waits until the recorded time of the frames so far has passed.</summary>
    public void KeepRecordedPace(double frameSeconds)
    {
        if (!_replayPace.IsRunning)
            _replayPace.Start();
        _replayedSeconds += frameSeconds;
        double ahead = _replayedSeconds - _replayPace.Elapsed.TotalSeconds;
        if (ahead > 0.001)
            Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    /// <summary>The exit code of a session whose record could not be written.</summary>
    public const int RecordNotWritten = 1;

    /// <summary>
    /// After the last frame and the quit: closes a record and gives the exit code (a diverged replay's is
    /// <see cref="ReplayDiverged"/>, a record that could not be written <see cref="RecordNotWritten"/>).
    /// </summary>
    public int Finish(TextWriter error)
    {
        if (Recorder is { } recorder)
        {
            try
            {
                recorder.Dispose();
            }
            catch (IOException e)
            {
                error.WriteLine($"qmx-hall: {e.Message}");
                return RecordNotWritten;
            }
        }
        if (Replay is not { } replay)
            return 0;
        replay.Complete();
        if (replay.Divergence is not { } divergence)
            return 0;
        error.WriteLine($"qmx-hall: the replay diverged at {divergence}");
        return ReplayDiverged;
    }

    private T Add<T>(T tool) where T : IDisposable
    {
        _tools.Add(tool);
        return tool;
    }

    public void Dispose()
    {
        for (int i = _tools.Count - 1; i >= 0; i--)
            _tools[i].Dispose();
        _tools.Clear();
    }
}
