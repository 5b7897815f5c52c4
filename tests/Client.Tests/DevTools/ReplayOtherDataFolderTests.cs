/*
 * Records a session in one data folder and replays it with others, to show that what a replay
 * needs is in the record. Snapshot compares a folder before and after a replay, and so proves that
 * the replay wrote nothing of its own there. The second test goes the other way: Rewrite strips
 * the device from a record, which then replays only where a matching device is on disk and
 * diverges elsewhere. Each recording process is finished before its record is read.
 */
using Qmx.Client.DevTools;
using Qmx.Client.DevTools.Recording;
using Qmx.Client.Tests.Support;
using Qmx.Engine.Session;

namespace Qmx.Client.Tests.DevTools;

/// <summary>A replay runs on its record alone: the data folder it is given has no say in what the session does.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayOtherDataFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("qmx-client-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_record_replays_as_recorded_with_another_data_folder_and_leaves_that_folder_s_device_alone()
    {
        string recorded = Path.Combine(_root, "recorded");
        string other = Path.Combine(_root, "other");
        string record = Path.Combine(_root, "lobby.qrec");
        using (var recording = ClientProcess.Start(recorded, "--headless", "--frames", "240", "--record", record))
            Assert.True(recording.WaitForExit() == 0, recording.Output);

        // Another folder with a device of its own (a run before made it).
        using (var before = ClientProcess.Start(other, "--headless", "--frames", "30"))
            Assert.True(before.WaitForExit() == 0, before.Output);
        // Taken after the run that made the device and before the replay, so a difference at the
        // end can only come from the replay.
        var otherFiles = Snapshot(other);

        using var replay = ClientProcess.Start(other, "--headless", "--replay", record);
        Assert.True(replay.WaitForExit() == 0, replay.Output);
        Assert.Contains("Replay: 240 frames replayed as recorded", replay.Output);

        // And an empty folder, as on a machine the client never ran on.
        string fresh = Path.Combine(_root, "fresh");
        // The folder is not created beforehand; the client is given a path where nothing exists
        // yet.
        using var onFresh = ClientProcess.Start(fresh, "--headless", "--replay", record);
        Assert.True(onFresh.WaitForExit() == 0, onFresh.Output);
        Assert.Contains("Replay: 240 frames replayed as recorded", onFresh.Output);

        // What the other folder held is as it was, but for the log.
        Assert.Equal(otherFiles, Snapshot(other));
    }

    [Fact]
    public void A_record_without_the_device_replays_on_its_own_folder_and_diverges_on_another_in_one_line_with_exit_code_5()
    {
        string recorded = Path.Combine(_root, "recorded");
        string record = Path.Combine(_root, "lobby.qrec");
        using (var recording = ClientProcess.Start(recorded, "--headless", "--frames", "120", "--record", record))
            Assert.True(recording.WaitForExit() == 0, recording.Output);
        // A record as made before the device went into it: the seeds alone.
        string older = Path.Combine(_root, "older.qrec");
        // Keeps the first 16 bytes of the seeds item and passes the others through. The record
        // expression copies the item, so the one that was read is not altered; a payload shorter
        // than 16 bytes would throw.
        Rewrite(record, older, item => item.Kind == OutsideKind.Seeds ? item with { Payload = item.Payload[..16] } : item);

        // The recording left its device in this folder, so the shortened record still finds the
        // one it was made with.
        using (var own = ClientProcess.Start(recorded, "--headless", "--replay", older))
        {
            Assert.True(own.WaitForExit() == 0, own.Output);
            Assert.Contains("Replay: 120 frames replayed as recorded", own.Output);
        }

        using var elsewhere = ClientProcess.Start(Path.Combine(_root, "other"), "--headless", "--replay", older);
        // Divergence has an exit code of its own, apart from the 2 that a damaged record gives.
        Assert.Equal(DevToolsSession.ReplayDiverged, elsewhere.WaitForExit());
        string line = Assert.Single(elsewhere.Lines, l => l.Contains("diverged", StringComparison.Ordinal));
        Assert.StartsWith("qmx-hall: the replay diverged at frame ", line);
        // The line has to say what differed, not just at which frame.
        Assert.Contains("device", line);
        Assert.DoesNotContain(elsewhere.Lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Copies a record item by item, passing each through change. Frame markers are left out
    /// because BeginFrame starts the frames anew, and End because the copy is closed by its own
    /// writer.
    /// </summary>
    private static void Rewrite(string from, string to, Func<RecordedItem, RecordedItem> change)
    {
        var record = SessionRecordReader.Read(from);
        // Made into a list so that change runs once for each item, not again on every pass over
        // the items below.
        var items = record.Items.Where(i => i.Kind is not (OutsideKind.Frame or OutsideKind.End)).Select(change).ToList();
        using var writer = SessionRecordWriter.Create(to);
        // Items of frame 0 came before the first frame and have to be written before BeginFrame is
        // first called.
        foreach (var item in items.Where(i => i.Frame == 0))
            writer.Write(item.Kind, item.Payload);
        for (int frame = 1; frame <= record.FrameCount; frame++)
        {
            // Frames count from 1 but FrameSeconds from 0, so frame 1 takes its length from entry
            // 0.
            writer.BeginFrame(record.FrameSeconds[frame - 1]);
            foreach (var item in items.Where(i => i.Frame == frame))
                writer.Write(item.Kind, item.Payload);
        }
    }

    // Every file but the logs, with its bytes.
    private static SortedDictionary<string, string> Snapshot(string folder)
    {
        // Sorted by ordinal name, so the order in which the disk lists the files does not matter.
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            string name = Path.GetRelativePath(folder, file);
            // Matching the start of the name leaves out log files with a suffix too. The lock file
            // is skipped as well, since it belongs to a running client and not to the device.
            if (!name.StartsWith(LogSinks.LogFileName, StringComparison.Ordinal) && name != "client.lock")
                files[name] = Convert.ToBase64String(File.ReadAllBytes(file));
        }
        return files;
    }
}
