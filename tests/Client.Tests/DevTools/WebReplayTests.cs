/*
 * Checks how web traffic behaves when a recorded session is replayed without its server. The first
 * test records a request to a local server, stops the server, sends the same request from the same
 * frame of a replay and compares result and frame. The second starts a download under a replay and
 * expects it to fail without leaving a file. Both finish the recorder before reading its file, and
 * step the second world only with the seconds that the replay hands out.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Qmx.Client.DevTools.Recording;
using Qmx.Engine;
using Qmx.Engine.Web;

namespace Qmx.Client.Tests.DevTools;

/// <summary>Web results are kept by a record and come back in their frame on replay, with no server; downloads reach no network there.</summary>
public sealed class WebReplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qmx-web-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_web_answer_comes_back_in_its_frame_without_the_server()
    {
        string file = Path.Combine(_folder, "web.qrec");
        string url;
        (WebRequestResult, int, string, string?, string?) recorded;
        long recordedDoneFrame = 0;
        // The server lives only as long as this block, so it is gone when the replay asks for the
        // same address.
        await using (var web = await LocalWebServer.StartAsync(routes => routes.MapGet("/notice", (HttpContext c) =>
        {
            c.Response.Headers["X-Hall"] = "demo";
            return Results.Text("欢迎 welcome", "text/plain; charset=utf-8");
        })))
        {
            url = web.Url("/notice?lang=en");
            using var world = World.CreateHeadless();
            WebRequest? request = null;
            using (var recorder = new SessionRecorder(world, SessionRecordWriter.Create(file), ""))
            {
                var deadline = DateTime.UtcNow.AddSeconds(30); // a bound for a loaded machine, not a measurement
                for (int frame = 1; DateTime.UtcNow < deadline; frame++)
                {
                    world.Step(1.0 / 60);
                    // Sent after the second step; the replay below sends at the same point, which
                    // makes the frames comparable.
                    if (frame == 2)
                        request = WebRequest.Get(url).Send();
                    if (request is { IsDone: true } && recordedDoneFrame == 0)
                        recordedDoneFrame = recorder.Frames;
                    // Runs on a little after the answer, so the record does not end in the very
                    // frame under test: an answer in frame 10 stops the loop at 13.
                    if (recordedDoneFrame != 0 && frame > recordedDoneFrame + 2)
                        break;
                    Thread.Sleep(2);
                }
            }
            // Still zero if the deadline passed without an answer.
            Assert.NotEqual(0, recordedDoneFrame);
            recorded = (request!.Result, request.StatusCode, request.Text, request.ResponseHeader("X-Hall"), request.Error);
        }

        var record = SessionRecordReader.Read(file);
        using var again = World.CreateHeadless();
        using var replay = new SessionReplay(again, record);
        WebRequest? replayed = null;
        long replayedDoneFrame = 0;
        while (replay.TryBeginFrame(out double seconds))
        {
            again.Step(seconds);
            // Checked after the step, as in the recording; sending a frame earlier or later would
            // no longer match the record.
            if (replay.Frame == 2)
                replayed = WebRequest.Get(url).Send();
            if (replayed is { IsDone: true } && replayedDoneFrame == 0)
                replayedDoneFrame = replay.Frame;
        }
        replay.Complete();

        Assert.Null(replay.Divergence);
        Assert.Equal(recordedDoneFrame, replayedDoneFrame);
        // Pins the recorded values themselves, since a failed request on both sides would also
        // compare as equal.
        Assert.Equal((WebRequestResult.Success, 200, "欢迎 welcome", "demo", (string?)null), recorded);
        Assert.Equal(recorded, (replayed!.Result, replayed.StatusCode, replayed.Text, replayed.ResponseHeader("X-Hall"), replayed.Error));
    }

    [Fact]
    public void A_download_in_a_replay_fails_as_offline()
    {
        string file = Path.Combine(_folder, "empty.qrec");
        // The usings unwind in reverse, so the recorder completes the file before its world is
        // disposed. No web request is made in these 40 frames.
        using (var world = World.CreateHeadless())
        using (new SessionRecorder(world, SessionRecordWriter.Create(file), ""))
            world.Run(40);

        using var again = World.CreateHeadless();
        using var replay = new SessionReplay(again, SessionRecordReader.Read(file));
        // Started after the replay is attached and before its first frame, so one step is enough
        // to see the outcome.
        var download = new FileDownload("http://127.0.0.1:9/pack.zip", Path.Combine(_folder, "pack.zip")).Start();
        Assert.True(replay.TryBeginFrame(out double seconds));
        again.Step(seconds);
        Assert.Equal(DownloadState.Failed, download.State); // in the next frame, in every replay
        Assert.Equal(FileDownload.ReplayError, download.Error);
        Assert.False(File.Exists(Path.Combine(_folder, "pack.zip")));
    }
}
