/*
 * Plays one update round from end to end and checks what a client would receive. The keygen, build
 * and guide commands run inside the test process through Program.Run, each depending on the files
 * the one before it left on disk, while serve runs as a child process because it keeps going until
 * it is signalled. The public key that keygen prints then checks the signature, and the same
 * guide, signature and bundle are fetched over HTTP and compared with the files in the output
 * folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using Qmx.Bundler.Guide;
using Qmx.Shell.Bundles;

namespace Qmx.Bundler.Tests;

/// <summary>
/// A studio's update round as the README gives it, through the Bundler's own command line: a key pair,
/// a build, a signed guide, and the built folder served to clients over HTTP with range requests.
/// </summary>
public sealed class StudioRoundTests
{
    [Fact]
    public async Task Keygen_build_a_signed_guide_and_serve_give_clients_a_guide_their_key_accepts()
    {
        using var t = new TempContent();
        t.Bundle("hall").Write("hall/x.txt", "x");
        string key = Path.Combine(t.Root, "studio-guide.key");

        var said = new StringWriter();
        Assert.Equal(0, Program.Run(["keygen", key], said, TextWriter.Null));
        // Single makes the test fail unless exactly one printed line starts with "public key"; the
        // key is whatever follows the last ": " on that line, with any trailing carriage return
        // trimmed.
        string publicKey = said.ToString().Split('\n').Single(l => l.StartsWith("public key", StringComparison.Ordinal)).Split(": ")[^1].Trim();
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key)); // readable by its owner only
        byte[] privateKey = File.ReadAllBytes(key);
        var refused = new StringWriter();
        Assert.Equal(1, Program.Run(["keygen", key], TextWriter.Null, refused)); // a key is never overwritten
        Assert.Contains("is never overwritten", refused.ToString());
        Assert.Equal(privateKey, File.ReadAllBytes(key));

        Assert.Equal(0, Program.Run(["build", t.Content, t.Out, "--quiet"], TextWriter.Null, TextWriter.Null));
        Assert.Equal(0, Program.Run(["guide", t.Out, "--version", "1.0.1", "--sign-key", key], TextWriter.Null, TextWriter.Null));
        string guide = Path.Combine(t.Out, GuideWriter.DefaultFileName);
        byte[] guideBytes = File.ReadAllBytes(guide);
        string signature = File.ReadAllText(guide + GuideSignature.Extension);
        // Check returns null when the signature is accepted and something non-null when it is
        // refused, so the two asserts are opposites.
        Assert.Null(GuideSignature.Check(guideBytes, signature, publicKey));
        Assert.NotNull(GuideSignature.Check(guideBytes, signature, GuideSignature.NewKeyPair().PublicKey)); // another studio's key

        // Declared after the temp content, so it is disposed before it: the server process is gone
        // by the time its folder is deleted.
        using var serving = Serve(t.Out);
        using var http = new HttpClient();
        Assert.Equal(guideBytes, await http.GetByteArrayAsync(serving.Url + GuideWriter.DefaultFileName));
        Assert.Equal(signature, await http.GetStringAsync(serving.Url + GuideWriter.DefaultFileName + GuideSignature.Extension));
        string bundle = BundleFileNames.RelativePath("hall", CipherSettings.Default);
        // A range with a start and no end asks for everything from byte 10 on, as a client
        // resuming a download would, so the body must equal the file without its first 10 bytes.
        using var range = new HttpRequestMessage(HttpMethod.Get, serving.Url + bundle) { Headers = { Range = new RangeHeaderValue(10, null) } };
        using var rest = await http.SendAsync(range);
        Assert.Equal(HttpStatusCode.PartialContent, rest.StatusCode);
        Assert.Equal(File.ReadAllBytes(Path.Combine(t.Out, bundle))[10..], await rest.Content.ReadAsByteArrayAsync());
        Assert.Equal(0, serving.Stop());
    }

    private static ServedFolder Serve(string folder) => new(folder);

    /// <summary>`qmx-bundler serve OUT --port 0` as its own process, stopped as a studio stops it.</summary>
    private sealed class ServedFolder : IDisposable
    {
        private readonly Process _process;

        public ServedFolder(string folder)
        {
            // Port 0 lets the system pick a free port, so runs side by side cannot collide; the
            // real port is known only from the first line the process prints, and reading it also
            // waits until serve has spoken.
            _process = Process.Start(new ProcessStartInfo("dotnet")
            {
                ArgumentList = { typeof(Program).Assembly.Location, "serve", folder, "--port", "0" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            // "serving OUT on http://127.0.0.1:PORT/ (guide: ...); Ctrl+C stops"
            string line = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"serve said nothing: {_process.StandardError.ReadToEnd()}");
            int at = line.IndexOf(" on ", StringComparison.Ordinal) + 4;
            Url = line[at..line.IndexOf(' ', at)];
        }

        public string Url { get; }

        public int Stop()
        {
            // Process.Kill would end the process outright on Unix, with no chance to shut down and
            // return 0, so the signal is sent with the kill command.
            using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();
            Assert.True(_process.WaitForExit(30_000), "serve did not stop on SIGTERM");
            return _process.ExitCode;
        }

        public void Dispose()
        {
            // Still running here only if the test failed before Stop ended it.
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }
}
