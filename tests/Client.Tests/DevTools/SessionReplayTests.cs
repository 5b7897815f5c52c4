/*
 * Records the demo hall against a demo server into a temporary file, then feeds that file to a
 * second hall and compares the two. Record boots a hall with a SessionRecorder attached, runs the
 * clicks of the test and returns the final screens as text. Replay steps a fresh hall with the
 * recorded frame times and returns its screens, the divergence and the frame it reached. A null
 * divergence, the full frame count and equal text together show that the replay held. Record must
 * have returned before RecordFile is read, since it disposes the recorder at its end.
 */
using System.Text;
using Qmx.Client.DevTools.Recording;
using Qmx.Engine;
using Qmx.Engine.Session;
using Qmx.Engine.UI;

namespace Qmx.Client.Tests.DevTools;

/// <summary>
/// The demo hall recorded against the demo server (login, lobby, settings, a language switch there and
/// back; a Bull Fight round), then replayed headless with no server at all.
/// </summary>
public sealed class SessionReplayTests : IDisposable
{
    /// <summary>
    /// The step for recording only; a replay takes its seconds from the record.
    /// </summary>
    private const double Frame = 1.0 / 60;
    /// <summary>
    /// xUnit creates an instance for each test, so each test has its own folder and RecordFile.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("qmx-replay-").FullName;

    private string RecordFile => Path.Combine(_folder, "session.qrec");

    [Fact]
    public void A_recorded_demo_session_replays_without_a_server_to_the_same_scene_and_a_changed_script_is_caught_at_its_frame()
    {
        var (recorded, settingsFrame) = Record();
        var record = SessionRecordReader.Read(RecordFile);
        Assert.True(record.FrameCount > 60);
        var checks = record.OfKind(OutsideKind.Check).Select(i => CheckEntry.Decode(i.Payload)).ToList();
        Assert.Contains(checks, c => c.What == "socket send");
        Assert.Contains(record.Items, i => i.Kind == OutsideKind.Socket);
        Assert.Contains(record.Items, i => i.Kind == OutsideKind.Input);
        Assert.Contains(record.Items, i => i.Kind == OutsideKind.Native);

        // Nothing listens where the hall would connect: everything comes from the record.
        var (replayed, divergence, frames) = Replay(record, change: null);
        // The divergence doubles as the failure message, so a failing run tells where the replay
        // went astray.
        Assert.True(divergence is null, divergence);
        Assert.Equal(record.FrameCount, frames);
        Assert.Equal(recorded, replayed);
        // Two equally empty scenes would also be equal; this line makes sure the lobby was really
        // filled from the recorded server data.
        Assert.Contains("lobby/Top/Name: Guest ", replayed);

        // One script changed: the replay says where it first went its own way.
        (_, divergence, frames) = Replay(record, change: content =>
        {
            // The replacement needs this exact function header with its line break. If the
            // script's header is reworded, nothing is replaced, the replay runs through without
            // diverging and the assertion below fails.
            string file = Path.Combine(content, "lua", "hall", "settings.lua");
            File.WriteAllText(file, File.ReadAllText(file).Replace("function settings.open()\n", "function settings.open()\n  print(\"settings opened\")\n"));
        });
        // The replay has to stop in the frame where it diverges rather than run on to the end of
        // the record.
        Assert.True(settingsFrame == frames, divergence);
        Assert.StartsWith($"frame {settingsFrame}: the replay did script log \"settings opened\"", divergence);
    }

    [Fact]
    public void A_recorded_bull_fight_round_replays_without_a_server_to_the_same_payout()
    {
        // The seed fixes the server's randomness, and the ten-minute reveal limit is far longer
        // than the 60 seconds StepUntil allows, so the reveal does not run out while the test is
        // clicking.
        string recorded = Record((hall, _) =>
        {
            Click(hall, hall.Find("lobby/Rooms/Viewport/Content/Scroll03")!); // room 4, Bull Fight
            StepUntil(hall, () => hall.Find("table/Reveal") is { SceneObject.ActiveInHierarchy: true });
            hall.World!.Run(40, Frame); // the own four cards turn
            Click(hall, hall.Find("table/Reveal/Squeeze")!);
            StepUntil(hall, () => hall.Find("reveal") is { SceneObject.ActiveInHierarchy: true });
            Click(hall, hall.Find("reveal/Open")!);
            StepUntil(hall, () => hall.Find("table/Hint")?.GetComponent<Text>()?.Content == "Next round soon...");
            hall.World.Run(60, Frame); // the coins land
        }, new Qmx.GameServer.Demo.DemoHallOptions { Seed = 21, RevealLimit = TimeSpan.FromMinutes(10) });
        var record = SessionRecordReader.Read(RecordFile);
        // Proves that the round got as far as a result on the table before the replay is compared
        // with it.
        Assert.Contains("table/Seat0/Result/Text: ", recorded);

        var (replayed, divergence, frames) = Replay(record, change: null);
        Assert.True(divergence is null, divergence);
        Assert.Equal(record.FrameCount, frames);
        Assert.Equal(recorded, replayed);
    }

    [Fact]
    public void The_scripts_read_the_same_clock_and_date_in_the_replay_however_late_it_runs()
    {
        // Makes the hall print the clock, the local date and the UTC time. Script logs are
        // compared during a replay, so a different time shows up as a divergence. Recording and
        // replay must both get this edit, or the extra line would itself diverge.
        static void Dated(string content)
        {
            string file = Path.Combine(content, "lua", "hall", "app.lua");
            File.WriteAllText(file, File.ReadAllText(file).Replace("function app.show_hall()\n",
                "function app.show_hall()\n  print(\"hall shown at \" .. os.time() .. \" \" .. os.date(\"%Y-%m-%d %H:%M:%S\") .. \" \" .. os.date(\"!%H:%M:%S\"))\n"));
        }
        Record((_, _) => { }, change: Dated);
        var record = SessionRecordReader.Read(RecordFile);
        // The printed times have a resolution of one second; waiting longer than that guarantees
        // that a replay reading the real clock would print something else.
        Thread.Sleep(TimeSpan.FromSeconds(1.2)); // the machine's clock moves on

        var (_, divergence, frames) = Replay(record, change: Dated);
        Assert.True(divergence is null, divergence);
        Assert.Equal(record.FrameCount, frames);
    }

    /// <summary>
    /// The frame is filled in through the captured local while the other overload plays, so it may
    /// only be read after that call returns.
    /// </summary>
    private (string FinalScene, long SettingsFrame) Record()
    {
        long settingsFrame = 0;
        string scene = Record((hall, recorder) => OpenTheSettingsAndSwitchLanguages(hall, recorder, ref settingsFrame));
        return (scene, settingsFrame);
    }

    private delegate void Play(BootFixture hall, SessionRecorder recorder);

    // Records the demo hall from its boot to the lobby, then what the test plays, to the quit.
    private string Record(Play play, Qmx.GameServer.Demo.DemoHallOptions? server = null, Action<string>? change = null)
    {
        // Declared before the hall, so it is disposed after it and the server outlives its client.
        using var demo = DemoServer.Start(server ?? new Qmx.GameServer.Demo.DemoHallOptions());
        using var hall = BootFixture.DemoHall().PlayingOn(demo.Port);
        if (change is not null)
        {
            // Scripts have to be edited and the kit built again before Boot.
            change(hall.Kit.Content);
            hall.Kit.Build();
        }
        SessionRecorder? recorder = null;
        // Runs while the hall boots, so the record starts with the boot and Click has its input
        // before the first click.
        hall.OnWorld = world =>
        {
            _input = world.ScriptedInput; // the recorder stands in front of it
            recorder = new SessionRecorder(world, SessionRecordWriter.Create(RecordFile), "");
        };
        hall.Boot();
        // Waits for both the guest name and the first room. A missing label gives null, which is
        // not true, so the wait simply goes on.
        StepUntil(hall, () => hall.Find("lobby/Top/Name")?.GetComponent<Text>()?.Content.StartsWith("Guest ", StringComparison.Ordinal) == true
            && hall.Find("lobby/Rooms/Viewport/Content/Scroll00") is not null);
        play(hall, recorder!);
        hall.World!.Run(30, Frame);
        // Quit comes before the scene is read, in the same order as in Replay, so that both texts
        // show the same moment.
        hall.World.NotifyQuit();
        string scene = SceneText(hall);
        // Completes the file; the tests open it as soon as this method has returned.
        recorder!.Dispose();
        return scene;
    }

    private void OpenTheSettingsAndSwitchLanguages(BootFixture hall, SessionRecorder recorder, ref long settingsFrame)
    {
        long opened = 0;
        // Looks after each of the three frames of the click and keeps the first in which the
        // dialog exists. Zero stands for not yet seen, which the next assertion rules out.
        Click(hall, hall.Find("lobby/Top/Settings")!, () => { if (opened == 0 && hall.Find("settings") is not null) opened = recorder.Frames; });
        Assert.NotEqual(0, opened);
        settingsFrame = opened;
        string before = hall.Find("lobby/Top/Settings/Label")!.GetComponent<Text>()!.Content;
        Click(hall, hall.Find("settings/Panel/Language/Zh")!);
        Assert.NotEqual(before, hall.Find("lobby/Top/Settings/Label")!.GetComponent<Text>()!.Content);
        Click(hall, hall.Find("settings/Panel/Language/En")!);
        Click(hall, hall.Find("settings/Panel/Close")!);
    }

    // Replays on a port nothing listens on (discard), so everything must come from the record.
    private static (string FinalScene, string? Divergence, int Frames) Replay(SessionRecord record, Action<string>? change)
    {
        using var hall = BootFixture.DemoHall().PlayingOn(9);
        if (change is not null)
        {
            change(hall.Kit.Content);
            hall.Kit.Build();
        }
        SessionReplay? replay = null;
        hall.OnWorld = world => replay = new SessionReplay(world, record);
        try
        {
            // Boot gets no frames of its own, so each step comes from the record, with its
            // recorded length.
            hall.Boot(maxFrames: 0);
            while (replay!.TryBeginFrame(out double seconds))
                hall.World!.Step(seconds);
            hall.World!.NotifyQuit();
            // Called after the quit, so that what the quit caused is in before Divergence is read.
            replay.Complete();
            return (SceneText(hall), replay.Divergence, replay.Frame);
        }
        finally
        {
            // Still null if the boot failed before the world was made.
            replay?.Dispose();
        }
    }

    /// <summary>What the screens show: every active object under the canvas with its text, in order.</summary>
    private static string SceneText(BootFixture hall)
    {
        var text = new StringBuilder();
        // Goes depth first, parent before children. An inactive object ends its branch, so nothing
        // below it is listed. A label gives a line such as "lobby/Top/Name: Guest ...", an object
        // without text only its path.
        void Walk(Transform t, string path)
        {
            if (!t.SceneObject.ActiveInHierarchy)
                return;
            text.Append(path);
            if (t.SceneObject.GetComponent<Text>() is { } label)
                text.Append(": ").Append(label.Content);
            text.Append('\n');
            for (int i = 0; i < t.ChildCount; i++)
                Walk(t.GetChild(i), path.Length == 0 ? t.GetChild(i).SceneObject.Name : path + "/" + t.GetChild(i).SceneObject.Name);
        }
        // Paths start below the canvas, which makes them the same as those the tests pass to
        // hall.Find.
        var canvas = hall.World!.Scene.Find("main/Canvas")!.Transform;
        for (int i = 0; i < canvas.ChildCount; i++)
            Walk(canvas.GetChild(i), canvas.GetChild(i).SceneObject.Name);
        return text.ToString();
    }

    private Qmx.Engine.Input.ScriptedInput? _input;

    /// <summary>
    /// Aims at the middle between two opposite corners: x from 100 to 300 gives 200. Needs the
    /// input that Record has stored, and steps three frames so the click is played out before the
    /// caller looks at the result.
    /// </summary>
    private void Click(BootFixture hall, Transform target, Action? afterFrame = null)
    {
        var corners = ((RectTransform)target).GetWorldCorners();
        _input!.Click((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        for (int i = 0; i < 3; i++)
        {
            hall.World!.Step(Frame);
            afterFrame?.Invoke();
        }
    }

    /// <summary>
    /// Bounded by real time because the server answers in real time; the short sleep lets it work.
    /// The number of frames therefore varies between runs, so tests compare with record.FrameCount
    /// and not with a constant.
    /// </summary>
    private static void StepUntil(BootFixture hall, Func<bool> done)
    {
        var deadline = Environment.TickCount64 + 60000; // a generous bound for a loaded machine
        while (!done())
        {
            Assert.True(Environment.TickCount64 < deadline, "the hall did not get there in time");
            hall.World!.Step(Frame);
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
    }
}
