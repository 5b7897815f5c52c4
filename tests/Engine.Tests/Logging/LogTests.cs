/*
 * Checks the log from the call to the written line: which entries subscribers get, and what the
 * file and console sinks write. Subscriptions and sinks are disposable, and leaving their using
 * block both detaches them and, for the file sink, lets the test read the finished file. The later
 * tests feed in control characters and line breaks to show that a message cannot start a line that
 * looks like a log entry of its own. Console writers are process-wide, so tests that swap them
 * restore them in a finally block.
 */
namespace Qmx.Engine.Tests.Logging;

[Collection(ProcessLogCollection.Name)]
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Only a path is made here; the file sink creates the folders it needs. Tests that write no
    /// file leave nothing behind, hence the existence check in Dispose.
    /// </summary>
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
            // An assertion that holds logs nothing, so the six logging calls before the exception
            // is logged give four entries and Assert comes fourth, at index 3.
            Log.Assert(true, "never");
            Log.Assert(false, "broken promise");
            // The exception is really thrown because .NET fills in its stack trace only on a
            // throw; the trace is checked below.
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
        // The failing subscriber is registered first, ahead of the one that must still hear the
        // line.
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
        // Opening a sink on an existing path moves the old file to ".prev" and starts a new one,
        // so the first run is found there and not in the current file.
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
            // The sink is made after the writers are swapped, so it finds them whether it looks
            // them up when built or when writing.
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

    [Theory]
    [InlineData("room\nFORGED 2027-01-01 [Info] all is well", "room\\nFORGED 2027-01-01 [Info] all is well")]
    [InlineData("over\rwrite", "over\\rwrite")]
    [InlineData("colour \u001b[31mred\u001b[0m", "colour \\x1b[31mred\\x1b[0m")]
    [InlineData("bell\u0007 tab\t del\u007f nul\0", "bell\\x07 tab\\t del\\x7f nul\\x00")]
    [InlineData("eight-bit csi \u009b2J", "eight-bit csi \\u009b2J")]
    [InlineData("plain 汉字 text", "plain 汉字 text")]
    public void Control_characters_in_a_message_are_written_as_escapes_in_the_file_and_on_the_console(string message, string written)
    {
        var path = Path.Combine(_dir, "client.log");
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            using (Log.AddSink(new FileLogSink(path)))
            using (Log.AddSink(new ConsoleLogSink()))
            {
                Log.Info(message);
                Log.Warning(message);
            }
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        // Info goes to standard output and Warning to standard error, so joining them in that
        // order gives the same two lines as the file.
        foreach (var text in new[] { File.ReadAllText(path), o.ToString() + e.ToString() })
        {
            var lines = text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, lines.Length);
            Assert.EndsWith("[Info] " + written, lines[0]);
            Assert.EndsWith("[Warning] " + written, lines[1]);
            // Line feed is missing from this list because it ends real lines; the count of two
            // above already shows that the message added none.
            Assert.DoesNotContain(text, c => c is '\u001b' or '\r' or '\u0007' or '\u007f' or '\u009b' or '\0');
        }
    }

    [Fact]
    public void A_trace_keeps_its_own_lines_but_none_of_them_can_pass_for_a_log_line()
    {
        var path = Path.Combine(_dir, "client.log");
        using (Log.AddSink(new FileLogSink(path)))
        {
            try { throw new InvalidOperationException("bad\n2027-01-01 00:00:00.000 [Info] forged\u001b[2J"); }
            catch (Exception e) { Log.Exception(e); }
        }
        var lines = File.ReadAllLines(path);
        Assert.True(lines.Length > 2, "the trace keeps its lines");
        Assert.EndsWith("[Exception] InvalidOperationException: bad\\n2027-01-01 00:00:00.000 [Info] forged\\x1b[2J", lines[0]);
        // Indentation is what tells trace lines from entries. Reading line[0] also requires that
        // no line is empty.
        Assert.All(lines.Skip(1), line => Assert.True(char.IsWhiteSpace(line[0]), line));
        Assert.Contains(lines, line => line.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        // The message appears twice: escaped on one line in the entry itself, and again in the
        // trace, where its line break is kept but the second half is indented by two spaces.
        Assert.Contains(lines, line => line == "  2027-01-01 00:00:00.000 [Info] forged\\x1b[2J");
        Assert.DoesNotContain('\u001b', File.ReadAllText(path));
    }
}
