/*
 * Runs three logging sessions one after another in the same temporary folder and checks that the
 * last two are kept, one file each, and the oldest is gone.
 */
using Qmx.Engine;

namespace Qmx.Client.Tests;

/// <summary>The client's log file and the one its previous session left.</summary>
public sealed class LogSinksTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("qmx-logs-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Each_session_keeps_the_one_before_as_client_log_1()
    {
        string current = Path.Combine(_data, LogSinks.LogFileName);
        string previous = Path.Combine(_data, LogSinks.PreviousLogFileName);
        Assert.Equal("client.log.1", Path.GetFileName(previous));

        foreach (string session in new[] { "session one", "session two", "session three" })
        {
            // Disposed at the end of each turn of the loop, so the file is closed before the next
            // session moves it aside.
            using var logs = new LogSinks(_data, "info");
            Log.Warning("Test: " + session);
        }

        Assert.Contains("Test: session three", File.ReadAllText(current));
        Assert.DoesNotContain("Test: session two", File.ReadAllText(current));
        Assert.Contains("Test: session two", File.ReadAllText(previous));
        Assert.DoesNotContain("Test: session one", File.ReadAllText(previous));
        // The exact listing catches a third file, such as an older log kept under another name.
        Assert.Equal([LogSinks.LogFileName, LogSinks.PreviousLogFileName], Directory.GetFiles(_data).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
