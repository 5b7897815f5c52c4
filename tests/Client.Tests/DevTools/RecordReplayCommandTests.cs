/*
 * Starts the client program as a process to record a session into a .qrec file, then starts it
 * again to replay that file, and judges both by exit code, output and files written. The recording
 * has to have ended before its file is read, so each one is waited for and disposed first. The
 * remaining tests cover what goes wrong: a target that cannot be written, a foreign or cut file,
 * and options that exclude each other.
 */
using Qmx.Client.Tests.Support;

namespace Qmx.Client.Tests.DevTools;

/// <summary>The client program recording a session against its embedded demo server, and replaying it with none.</summary>
[Collection(WindowCollection.Name)]
public sealed class RecordReplayCommandTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("qmx-client-").FullName;

    private string InData(string name) => Path.Combine(_data, name);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_headless_session_recorded_by_the_client_replays_as_recorded()
    {
        string record = InData("lobby.qrec");
        using (var recording = ClientProcess.Start(_data, "--headless", "--frames", "240", "--record", record))
            Assert.True(recording.WaitForExit() == 0, recording.Output);
        // A rough floor: a file with little more than a header would fail here, before the replay
        // is tried.
        Assert.True(new FileInfo(record).Length > 100);
        // It holds the session's secrets (the login's answer among them): only its owner may read it.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(record));

        using var replay = ClientProcess.Start(_data, "--headless", "--replay", record);
        Assert.True(replay.WaitForExit() == 0, replay.Output);
        Assert.Contains("Replay: 240 frames replayed as recorded", replay.Output);
        // The answers come from the record, so the replay must not start a server of its own.
        Assert.DoesNotContain("embedded demo server", replay.Output);

        // Stopped early on purpose, a replay is not a divergence.
        using var part = ClientProcess.Start(_data, "--headless", "--replay", record, "--frames", "100");
        Assert.True(part.WaitForExit() == 0, part.Output);
        Assert.Contains("Replay: stopped after 100 of 240 frames, as recorded up to there", part.Output);
    }

    [Fact]
    public void A_record_that_cannot_be_written_ends_the_run_with_one_line_and_an_error_code_and_leaves_the_device_alone()
    {
        // Elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
            return; // a device that is always full is Linux's
        using (var recording = ClientProcess.Start(_data, "--headless", "--frames", "60", "--record", "/dev/full"))
        {
            Assert.NotEqual(0, recording.WaitForExit());
            // One line with the program's prefix in all; the next check says which one it has to
            // be.
            Assert.Single(recording.Lines, l => l.StartsWith("qmx-hall: ", StringComparison.Ordinal));
            Assert.Contains(recording.Lines, l => l.StartsWith("qmx-hall: the session record could not be written: ", StringComparison.Ordinal));
            Assert.DoesNotContain("frames recorded", recording.Output);
            // This is how a .NET stack trace line begins, so an unhandled exception would be
            // caught here.
            Assert.DoesNotContain("   at ", recording.Output);
        }
        // Still the device, not a file put in its place: a write to it still fails.
        Assert.Throws<IOException>(() => File.WriteAllText("/dev/full", "x"));
    }

    [Fact]
    public void A_windowed_replay_draws_the_recorded_session_s_last_picture_byte_for_byte()
    {
        string record = InData("window.qrec");
        // Size and screenshot frame have to be the same in both runs, or the pictures could differ
        // without any divergence.
        using (var recording = ClientProcess.Start(_data, "--window", "640x360", "--record", record, "--screenshot", InData("recorded.png"), "--screenshot-frame", "200"))
            Assert.True(recording.WaitForExit() == 0, recording.Output);
        using (var replay = ClientProcess.Start(_data, "--window", "640x360", "--replay", record, "--screenshot", InData("replayed.png"), "--screenshot-frame", "200"))
        {
            Assert.True(replay.WaitForExit() == 0, replay.Output);
            Assert.DoesNotContain("diverged", replay.Output);
        }
        // Comparing the PNG files themselves allows no tolerance: one differing pixel fails the
        // test.
        Assert.Equal(File.ReadAllBytes(InData("recorded.png")), File.ReadAllBytes(InData("replayed.png")));
    }

    /// <summary>
    /// The first case is a file that was no record from the start, the second a real one cut short;
    /// they have to be told apart in the message.
    /// </summary>
    [Theory]
    [InlineData("not-a-record", "is not a session record")]
    [InlineData("cut", "is damaged")]
    public void A_foreign_or_damaged_file_is_refused_with_one_line(string kind, string says)
    {
        string file = InData("bad.qrec");
        if (kind == "cut")
        {
            using (var recording = ClientProcess.Start(_data, "--headless", "--frames", "30", "--record", file))
                Assert.Equal(0, recording.WaitForExit());
            var bytes = File.ReadAllBytes(file);
            // Keeps the first two thirds, 600 bytes of 900 for example, so the beginning is still
            // that of a record but the end is missing.
            File.WriteAllBytes(file, bytes[..(bytes.Length * 2 / 3)]);
        }
        else
        {
            File.WriteAllText(file, "{ \"this\": \"is json\" }");
        }

        using var replay = ClientProcess.Start(_data, "--headless", "--replay", file);
        // Refused with the same exit code as a wrong use of the options below.
        Assert.Equal(2, replay.WaitForExit());
        var line = Assert.Single(replay.Lines, l => l.StartsWith("qmx-hall:", StringComparison.Ordinal));
        Assert.Contains(says, line);
    }

    [Fact]
    public void Record_and_replay_together_is_a_usage_error()
    {
        // The file to replay exists, so the error cannot come from a missing one.
        File.WriteAllText(InData("a.qrec"), "");
        using var client = ClientProcess.Start(_data, "--headless", "--record", InData("b.qrec"), "--replay", InData("a.qrec"));
        Assert.Equal(2, client.WaitForExit());
        Assert.Contains("--record and --replay cannot be used together", client.Output);
    }
}
