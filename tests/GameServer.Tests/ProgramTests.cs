/*
 * Drives the server program through Program.RunAsync as a command line would: arguments in, text
 * and an exit code out. The port is chosen by the system, so a test learns it from the first line
 * of output, which LineWriter hands over as a task, and then connects a wire client to it.
 * Cancelling the token ends a run, and the exit code must then be 0; refused arguments give 2 and
 * an error text that names the option concerned.
 */
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Qmx.GameServer.Protocol;

namespace Qmx.GameServer.Tests;

public class ProgramTests
{
    [Fact]
    public async Task Program_listens_on_the_port_it_prints_serves_and_exits_cleanly_when_cancelled()
    {
        var output = new LineWriter();
        var error = new StringWriter();
        using var stop = new CancellationTokenSource();

        var run = Program.RunAsync(["--port", "0", "--heartbeat-cmd", "9"], output, error, stop.Token);
        // Awaiting the printed line also serves as the signal that the server can be connected to.
        // The time bound makes a program that prints nothing fail the test instead of hanging it.
        string line = await output.FirstLine.WaitAsync(WireClient.Bound);
        var match = Regex.Match(line, @"^listening on 127\.0\.0\.1:(\d+)$");
        Assert.True(match.Success, line);

        using (var client = await WireClient.ConnectAsync(new IPEndPoint(IPAddress.Loopback, int.Parse(match.Groups[1].Value))))
        {
            // Command 9 was set as the heartbeat on the command line, and the server answers it
            // with the same command and text.
            await client.SendAsync(ClientFrameWriter.Json(9, "beat"));
            var beat = await client.ReadPacketAsync();
            Assert.Equal((9u, "beat"), (beat.Command, beat.Text));
            await client.SendAsync(ClientFrameWriter.Json(StandardCommands.Echo, "from the program"));
            Assert.Equal("from the program", (await client.ReadPacketAsync()).Text);
        }

        // The client is closed by now, so this checks a stop with no connection of the test's left
        // open.
        stop.Cancel();
        Assert.Equal(0, await run.WaitAsync(WireClient.Bound));
    }

    /// <summary>
    /// Port numbers run from 0 to 65535, so the two cases lie on either side of the range.
    /// </summary>
    [Theory]
    [InlineData("--port", "70000")]
    [InlineData("--port", "-1")]
    public async Task Out_of_range_port_is_refused(string option, string value)
    {
        var error = new StringWriter();

        // No cancellation is possible here, so the program has to return by itself; the bound
        // catches one that starts serving instead.
        int code = await Program.RunAsync([option, value], new StringWriter(), error, CancellationToken.None)
            .WaitAsync(WireClient.Bound);

        Assert.Equal(2, code);
        Assert.Contains("--port", error.ToString());
    }

    [Fact]
    public async Task The_demo_hall_keeps_its_guests_in_the_data_file_across_runs_of_the_program()
    {
        string folder = Directory.CreateTempSubdirectory("qmx-program-data-").FullName;
        try
        {
            string file = Path.Combine(folder, "hall.db");
            long gold;
            // The first run ends with this block, and its disposal waits for the program to exit.
            // The second run therefore opens the data file only after the first has finished with
            // it.
            await using (var run = await DemoRunAsync(file))
            {
                using var client = await WireClient.ConnectAsync(run.EndPoint);
                await Demo.DemoHallStoreTests.LoginAsync(client, "phone-a");
                var spin = await Demo.DemoHallStoreTests.AskAsync(client, Qmx.GameServer.Demo.DemoCommands.PrizeWheel, Qmx.GameServer.Demo.DemoCommands.PrizeWheel);
                gold = spin["gold"]!.GetValue<long>();
            }
            Assert.True(File.Exists(file));
            await using (var run = await DemoRunAsync(file))
            {
                using var client = await WireClient.ConnectAsync(run.EndPoint);
                var login = await Demo.DemoHallStoreTests.LoginAsync(client, "phone-a");
                Assert.Equal(gold, login["gold"]!.GetValue<long>());
                // The guest has used the day's spin in the first run, so the wheel must be
                // reported as unavailable after the restart, just as the gold must be unchanged.
                Assert.False(login["wheel"]!.GetValue<bool>());
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Data_without_the_demo_hall_is_refused()
    {
        var error = new StringWriter();
        int code = await Program.RunAsync(["--data", "x.db"], new StringWriter(), error, CancellationToken.None).WaitAsync(WireClient.Bound);
        Assert.Equal(2, code);
        Assert.Contains("--demo", error.ToString());
    }

    /// <summary>
    /// Owns a running program and its cancellation source. Disposing cancels, waits for the exit
    /// and requires code 0, so an unclean stop fails the test that used it. The source is disposed
    /// last, when the program no longer uses its token.
    /// </summary>
    private sealed class ProgramRun(Task<int> run, CancellationTokenSource stop, IPEndPoint endPoint) : IAsyncDisposable
    {
        public IPEndPoint EndPoint => endPoint;

        public async ValueTask DisposeAsync()
        {
            stop.Cancel();
            Assert.Equal(0, await run.WaitAsync(WireClient.Bound));
            stop.Dispose();
        }
    }

    /// <summary>
    /// Returns once the program has printed its address. The caller must dispose the result, since
    /// that is what stops the program.
    /// </summary>
    private static async Task<ProgramRun> DemoRunAsync(string dataFile)
    {
        var output = new LineWriter();
        var stop = new CancellationTokenSource();
        var run = Program.RunAsync(["--demo", "--data", dataFile], output, new StringWriter(), stop.Token);
        var match = Regex.Match(await output.FirstLine.WaitAsync(WireClient.Bound), @"^listening on 127\.0\.0\.1:(\d+)$");
        Assert.True(match.Success);
        return new ProgramRun(run, stop, new IPEndPoint(IPAddress.Loopback, int.Parse(match.Groups[1].Value)));
    }

    private sealed class LineWriter : TextWriter
    {
        private readonly StringBuilder _line = new();
        /// <summary>
        /// Without this option the waiting test could continue inside TrySetResult, on the
        /// program's thread and while the lock below is held.
        /// </summary>
        private readonly TaskCompletionSource<string> _first = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<string> FirstLine => _first.Task;

        public override Encoding Encoding => Encoding.UTF8;

        /// <summary>
        /// TextWriter passes its other Write and WriteLine overloads down to this one, so
        /// overriding it catches all text. The first '\n' completes FirstLine, with a Windows '\r'
        /// cut off; at later ones TrySetResult returns false and changes nothing.
        /// </summary>
        public override void Write(char value)
        {
            lock (_line)
            {
                if (value == '\n')
                    _first.TrySetResult(_line.ToString().TrimEnd('\r'));
                else
                    _line.Append(value);
            }
        }
    }
}
