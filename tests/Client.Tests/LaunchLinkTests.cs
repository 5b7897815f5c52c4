/*
 * Checks how a link argument travels from the command line into the client. The first tests call
 * the parser in-process through a small helper and look at options, exit code and error text. The
 * last starts a real client process, stops it with a signal and then reads its console lines and
 * log file, since only a running client shows what is written there.
 */
using System.Text.RegularExpressions;
using Qmx.Client.Tests.Support;

namespace Qmx.Client.Tests;

/// <summary>A qmx-hall:// link on the command line, as the desktop passes one when a link is opened with the client.</summary>
public class LaunchLinkTests
{
    private static (ClientOptions? Options, int Exit, string Error) Parse(params string[] args)
    {
        var error = new StringWriter();
        var options = CommandLine.Parse(args, new StringWriter(), error, out int exit);
        return (options, exit, error.ToString());
    }

    [Fact]
    public void A_link_is_carried_next_to_the_options()
    {
        var (options, exit, _) = Parse("--headless", "qmx-hall://open?channel=c7&room=123456");
        Assert.Equal(0, exit);
        Assert.Equal("qmx-hall://open?channel=c7&room=123456", options!.LaunchLink);
        // The link must not also be taken for a startup command.
        Assert.Null(options.StartupCommand);
    }

    [Theory]
    [InlineData("https://hall.example/?room=1")]
    [InlineData("room=1")]
    public void Anything_but_a_qmx_hall_link_is_a_usage_error(string text)
    {
        var (options, exit, error) = Parse(text);
        Assert.Null(options);
        Assert.Equal(CommandLine.UsageError, exit);
        Assert.StartsWith("qmx-hall: ", error);
        Assert.Contains("qmx-hall:// link", error);
    }

    [Fact]
    public void A_link_carrying_a_line_break_and_a_terminal_escape_writes_neither_into_the_log()
    {
        string data = Directory.CreateTempSubdirectory("qmx-client-").FullName;
        try
        {
            // The part after the line break has the shape of a genuine log line, and the tail is a
            // terminal sequence opened by ESC and closed by BEL.
            const string link = "qmx-hall://room/12?from=a\n2027-01-01 00:00:00.000 [Info] forged\u001b]0;owned\u0007";
            using (var client = ClientProcess.Start(data, "--headless", "--seconds", "300", link))
            {
                // Waiting for this line proves the link was handled before the signal ends the
                // client; 300 seconds is only an upper limit.
                Assert.True(client.WaitForLine("enters room 12"), client.Output);
                client.Signal("TERM");
                Assert.True(client.WaitForExit() == 0, client.Output);
                Assert.DoesNotContain(client.Lines, l => l.StartsWith("2027-01-01", StringComparison.Ordinal) || l.Contains('\u001b'));
            }
            string log = File.ReadAllText(Path.Combine(data, LogSinks.LogFileName));
            Assert.DoesNotContain('\u001b', log);
            Assert.DoesNotContain('\u0007', log);
            var lineHead = new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[", RegexOptions.CultureInvariant);
            // A line has either a timestamp head or leading whitespace as a continuation. The
            // forged text would match the head pattern too, so it needs its own check below.
            Assert.All(log.Split('\n', StringSplitOptions.RemoveEmptyEntries), line =>
                Assert.True(lineHead.IsMatch(line) || char.IsWhiteSpace(line[0]), line));
            Assert.DoesNotContain("\n2027-01-01 00:00:00.000 [Info] forged", log);
            // The text is kept, with each control character spelled out as visible characters.
            Assert.Contains("\\n2027-01-01 00:00:00.000 [Info] forged\\x1b]0;owned\\x07", log);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
