using Qmx.Client.Tests.Support;
using Qmx.GameServer.Demo;

namespace Qmx.Client.Tests.Running;

/// <summary>The embedded demo server's file of guests in the client's data folder, with one client and with two on the folder.</summary>
public sealed class DemoServerDataTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("qmx-client-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_client_holding_the_folder_keeps_the_demo_guests_and_a_second_client_keeps_its_own_in_memory()
    {
        string data = Path.Combine(_root, "data");
        string file = Path.Combine(data, DemoStore.FileName);
        string[] args = ["--headless", "--seconds", "300"];

        using (var first = ClientProcess.Start(data, args))
        {
            Assert.True(first.WaitForLine("连接成功"), $"the first client did not connect:\n{first.Output}");
            Assert.True(File.Exists(file), $"no {file}:\n{first.Output}");
            using (var second = ClientProcess.Start(data, args))
            {
                Assert.True(second.WaitForLine("连接成功"), $"the second client did not connect:\n{second.Output}");
                Assert.Contains(second.Lines, l => l.Contains("the demo server keeps its players in memory", StringComparison.Ordinal));
                second.Signal("TERM");
                Assert.Equal(0, second.WaitForExit());
            }
            Assert.DoesNotContain(first.Lines, l => l.Contains("in memory", StringComparison.Ordinal));
            first.Signal("TERM");
            Assert.Equal(0, first.WaitForExit());
        }
        Assert.Empty(Directory.GetFiles(data, DemoStore.FileName + ".damaged-*"));
        Assert.Equal(1, GuestsIn(file)); // the first client's guest; the second one's never reached the file

        // The same device after a restart of client and server is the same guest: still one row.
        using (var again = ClientProcess.Start(data, args))
        {
            Assert.True(again.WaitForLine("连接成功"), $"the client did not connect again:\n{again.Output}");
            again.Signal("TERM");
            Assert.Equal(0, again.WaitForExit());
            Assert.DoesNotContain(again.Lines, l => l.Contains("[Warning]", StringComparison.Ordinal));
        }
        Assert.Equal(1, GuestsIn(file));
    }

    private static int GuestsIn(string file)
    {
        using var store = DemoStore.Open(file, warning => Assert.Fail(warning));
        return store.GuestCount;
    }
}
