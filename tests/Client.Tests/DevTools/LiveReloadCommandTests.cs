/*
 * Runs the real client as a separate process and follows it through its output alone. The test
 * waits for the watcher and for the hall's connection, edits the hall's script twice, and looks
 * for the effect of each edit in the lines printed.
 */
using Qmx.Client.Tests.Support;

namespace Qmx.Client.Tests.DevTools;

/// <summary>The client program in development mode on a copy of the demo hall's content, its scripts edited while it runs.</summary>
public sealed class LiveReloadCommandTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("qmx-client-").FullName;
    private readonly string _content = Directory.CreateTempSubdirectory("qmx-dev-content-").FullName;

    /// <summary>
    /// The client is disposed when the test method ends, before this runs, so no process is still
    /// using the folders when they are deleted.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(_data, recursive: true);
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void A_saved_script_runs_in_the_headless_client_and_a_broken_one_is_reported_while_it_keeps_running()
    {
        // The edits go into a copy, so the demo content other tests use stays as it is.
        FolderCopy.Tree(BootFixture.DemoContentFolder, _content);
        string app = Path.Combine(_content, "lua", "hall", "app.lua");
        string original = File.ReadAllText(app);

        using var client = ClientProcess.Start(_data, "--headless", "--seconds", "300", "--dev-content", _content);
        Assert.True(client.WaitForLine("LiveReload: watching"), client.Output);
        // An edit made before the hall is up could be picked up by the first load, and then would
        // prove nothing about reloading.
        Assert.True(client.WaitForLine("连接成功"), $"the hall never connected:\n{client.Output}");

        File.WriteAllText(app, "print(\"the edited hall runs\")\n" + original);
        Assert.True(client.WaitForLine("the edited hall runs"), $"the edit never ran:\n{client.Output}");
        Assert.Contains(client.Lines, l => l.Contains("LiveReload: " + Path.Combine("lua", "hall", "app.lua") + " changed, reloading the scripts", StringComparison.Ordinal));

        File.WriteAllText(app, "local broken = = 1\n" + original);
        // Either log level will do, as long as the line names the script.
        Assert.True(client.WaitForLine(l => l.Contains("app.lua", StringComparison.Ordinal) && (l.Contains("[Error]", StringComparison.Ordinal) || l.Contains("[Exception]", StringComparison.Ordinal))),
            $"the broken script was not reported:\n{client.Output}");
        // A crash set off by the error may come a moment after the report, so the process gets
        // half a second to fail.
        Thread.Sleep(500);
        Assert.False(client.HasExited, client.Output);
    }
}
