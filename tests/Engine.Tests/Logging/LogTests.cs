namespace Qmx.Engine.Tests.Logging;

[Collection(ProcessLogCollection.Name)]
public sealed class LogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qmx-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Every_level_reaches_subscribers_with_stacks_for_errors_and_exceptions()
    {
        var got = new List<LogEntry>();
        using (Log.Subscribe(got.Add))
        {
            Log.Info("plain");
            Log.Warning("careful");
            Log.Error("bad");
            Log.Assert(true, "never");
            Log.Assert(false, "broken promise");
            try { throw new InvalidOperationException("thrown"); }
            catch (Exception e) { Log.Exception(e); }
        }
        Log.Info("after");
        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Assert, LogLevel.Exception], got.Select(e => e.Level));
        Assert.Equal("", got[0].StackTrace);
        Assert.Contains(nameof(Every_level_reaches_subscribers_with_stacks_for_errors_and_exceptions), got[2].StackTrace);
        Assert.Equal("InvalidOperationException: thrown", got[4].Message);
        Assert.Contains("LogTests", got[4].StackTrace);
        Assert.DoesNotContain(got, e => e.Message == "after");
    }

    [Fact]
    public void A_failing_subscriber_does_not_stop_the_others()
    {
        var got = new List<string>();
        using var bad = Log.Subscribe(_ => throw new InvalidOperationException());
        using var good = Log.Subscribe(e => got.Add(e.Message));
        Log.Info("still heard");
        Assert.Equal(["still heard"], got);
    }

    [Fact]
    public void The_file_sink_appends_lines_and_keeps_the_previous_run()
    {
        var path = Path.Combine(_dir, "logs", "client.log");
        using (Log.AddSink(new FileLogSink(path)))
        {
            Log.Info("first run");
            Log.Error("with stack");
        }
        var text = File.ReadAllText(path);
        Assert.Contains("[Info] first run", text);
        Assert.Contains("[Error] with stack", text);
        Assert.Contains("at ", text);
        using (Log.AddSink(new FileLogSink(path))) Log.Warning("second run");
        Assert.Contains("second run", File.ReadAllText(path));
        Assert.DoesNotContain("first run", File.ReadAllText(path));
        Assert.Contains("first run", File.ReadAllText(path + ".prev"));
        Log.Info("after the sink closed");
        Assert.DoesNotContain("after the sink closed", File.ReadAllText(path));
    }

    [Fact]
    public void The_console_sink_writes_plain_lines_to_standard_output_and_the_rest_to_standard_error()
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            using (Log.AddSink(new ConsoleLogSink()))
            {
                Log.Info("to out");
                Log.Warning("to err");
            }
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        Assert.Contains("to out", o.ToString());
        Assert.DoesNotContain("to err", o.ToString());
        Assert.Contains("to err", e.ToString());
    }
}
