using System.Globalization;
using Qmx.Client.Tests.Support;
using Qmx.Engine.Raylib.Hosting;

namespace Qmx.Client.Tests.Running;

/// <summary>
/// The start-up runs short frames until the scripts start: short, but never back to back, so the
/// boot's frames stay few and the game's clock keeps to the real one.
/// </summary>
public sealed class StartupPaceTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("qmx-startup-pace-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_hurried_start_runs_no_more_frames_than_its_shortest_frame_allows()
    {
        using var client = ClientProcess.Start(_data, "--headless", "--seconds", "120");
        Assert.True(client.WaitForLine(StartupMilestones.ScriptsStartedLine), $"the scripts did not start:\n{client.Output}");
        string line = client.Lines.First(l => l.Contains(StartupMilestones.ScriptsStartedLine, StringComparison.Ordinal));

        // "... at frame N, M ms after process start": the process's whole start is longer than its frames took.
        int at = line.IndexOf(" at frame ", StringComparison.Ordinal) + " at frame ".Length;
        long frame = long.Parse(line[at..line.IndexOf(',', at)], CultureInfo.InvariantCulture);
        int comma = line.IndexOf(", ", at, StringComparison.Ordinal) + 2;
        long ms = long.Parse(line[comma..line.IndexOf(" ms", comma, StringComparison.Ordinal)], CultureInfo.InvariantCulture);
        Assert.InRange(frame, 1, ms / (DesktopHost.HurriedFrameSeconds * 1000) + 1);
    }
}
