/*
 * Starts the whole program with its voice options and checks that the key read from a file is the
 * one the voice service uses. The test makes a ticket with the same key, finds the service's
 * address in the program's output and uploads a message; success shows that both keys agree.
 * Another test gives a bad or missing key file and expects exit code 2. In both, the key itself
 * must not appear in what the program prints.
 */
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Qmx.GameServer.Voice;

namespace Qmx.GameServer.Tests.Voice;

/// <summary>The stand-alone server with its voice service, the key read from a file.</summary>
public sealed class VoiceProgramTests : IDisposable
{
    private readonly string _keyFile = Path.Combine(Path.GetTempPath(), "qmx-voice-key-" + Guid.NewGuid().ToString("N")[..8]);

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "qmx-voice-data-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // File.Delete accepts a missing file, which the null case leaves behind, but
        // Directory.Delete would throw, hence the check for the folder.
        File.Delete(_keyFile);
        if (Directory.Exists(_dataFolder))
            Directory.Delete(_dataFolder, recursive: true);
    }

    /// <summary>
    /// Run once without a data folder and once with one; the upload must work either way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_program_runs_the_voice_service_with_the_key_of_the_file(bool dataFolder)
    {
        const string key = "Mn5bVc4xZa3sDf2G";
        // The file ends in a newline, as an editor would leave it, while the ticket below is made
        // with the bare key. The upload succeeds only if the program drops that newline.
        File.WriteAllText(_keyFile, key + "\n");
        var output = new Lines();
        var error = new StringWriter();
        using var stop = new CancellationTokenSource();
        string[] args = ["--port", "0", "--voice-port", "0", "--voice-app-id", "31", "--voice-key-file", _keyFile];
        var run = Program.RunAsync(dataFolder ? [.. args, "--voice-data", _dataFolder] : args, output, error, stop.Token);

        // The program prints more than this line, so the test looks for it by its beginning. It
        // holds the port the system chose for the voice service.
        string line = await output.WaitFor(l => l.StartsWith("voice service on ", StringComparison.Ordinal));
        var match = Regex.Match(line, @"^voice service on (http://127\.0\.0\.1:\d+/)$");
        Assert.True(match.Success, line);
        using var http = new HttpClient();
        // App 31 and user 7 in the address must be the ones the ticket is made for.
        var request = new HttpRequestMessage(HttpMethod.Post, match.Groups[1].Value + "voice/files?app=31&user=7") { Content = new ByteArrayContent([1]) };
        request.Headers.Add(VoiceRelayFrames.AuthHeader, VoiceTicket.Create(31, "", "7", key, DateTimeOffset.UtcNow.AddMinutes(1)));
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        if (dataFolder) // the message is kept in the given folder
            Assert.Single(Directory.GetFiles(Path.Combine(_dataFolder, VoiceService.MessageFolderName)));

        stop.Cancel();
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(20)));
        // Checked after the exit, so the messages of start, upload and shutdown are all covered.
        Assert.DoesNotContain(key, output.Text + error);
    }

    [Theory]
    [InlineData("short")]
    [InlineData(null)]
    public async Task A_missing_or_bad_key_is_refused_without_showing_it(string? key)
    {
        // For null no file is written, so the option points to a path that does not exist.
        if (key is not null)
            File.WriteAllText(_keyFile, key);
        var error = new StringWriter();
        int code = await Program.RunAsync(["--port", "0", "--voice-port", "0", "--voice-app-id", "31", "--voice-key-file", _keyFile],
            new StringWriter(), error, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(2, code);
        Assert.Contains("--voice-key-file", error.ToString());
        if (key is not null)
            Assert.DoesNotContain(key, error.ToString());
    }

    /// <summary>
    /// Collects all output of the program. The program writes while the test reads from another
    /// thread, so both sides take the lock on _text.
    /// </summary>
    private sealed class Lines : TextWriter
    {
        private readonly StringBuilder _text = new();

        public override Encoding Encoding => Encoding.UTF8;

        public string Text { get { lock (_text) return _text.ToString(); } }

        public override void Write(char value)
        {
            lock (_text) _text.Append(value);
        }

        /// <summary>
        /// Searches the whole text again every 10 ms, so a line printed before the call is found
        /// too. After 20 seconds it gives up with an exception.
        /// </summary>
        public async Task<string> WaitFor(Func<string, bool> match)
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (DateTime.UtcNow < deadline)
            {
                var found = Text.Split('\n').Select(l => l.TrimEnd('\r')).FirstOrDefault(match);
                if (found is not null)
                    return found;
                await Task.Delay(10);
            }
            // The text so far goes into the message, so a failed start can be understood from the
            // test report.
            throw new TimeoutException("no such line; output: " + Text);
        }
    }
}
